using Engine.Core;
using Tabrel;

/// <summary>
/// Declared for the scene; each kill object handles its own contacts (see KillObj). It hands every kill object of the
/// course the hit its strikes show.
/// </summary>
public sealed class KillObjectCollisionSystem : GameSystem, IIniting
{
    public string sectorTag = "";
    public Sector _sector = null!;
    public GameObject sectorObj = null!;
    public GameObject rotObj = null!;
    public GameObject killObj = null!;
    public List<GameObject> killObjs;
    public KillObj killComp = null!;
    /// <summary>The hit a strike shows where it lands (a StrikeSlam template).</summary>
    public GameObject? hit;

    public KillObjectCollisionSystem()
    {
        killObjs = new List<GameObject>();
    }

    public void OnInit()
    {
        if (game.rolls == null || game.level == null) return;
        float waterY = game.level.GetComponent<LevelScript>()?.waterPos.Y ?? float.NegativeInfinity;
        var found = new List<KillObj>();
        for (int i = 0; i < game.rolls.Length; i++)
        {
            found.Clear();
            game.rolls[i].GetComponentsInChildren(found, includeInactive: true);
            for (int k = 0; k < found.Count; k++)
            {
                found[k].hit = hit;
                found[k].waterY = waterY;
            }
        }
    }
}
