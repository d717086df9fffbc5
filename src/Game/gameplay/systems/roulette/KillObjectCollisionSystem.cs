using Engine.Core;
using Tabrel;

/// <summary>Declared for the scene; each kill object handles its own contacts (see KillObj).</summary>
public sealed class KillObjectCollisionSystem : GameSystem
{
    public string sectorTag = "";
    public Sector _sector = null!;
    public GameObject sectorObj = null!;
    public GameObject rotObj = null!;
    public GameObject killObj = null!;
    public List<GameObject> killObjs;
    public KillObj killComp = null!;

    public KillObjectCollisionSystem()
    {
        killObjs = new List<GameObject>();
    }
}
