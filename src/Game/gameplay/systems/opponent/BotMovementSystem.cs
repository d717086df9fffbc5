using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Tabrel;

/// <summary>
/// The opponent wanders the way points of its platform, a new random one each time it comes within reach of the
/// last; it reaches the next platform only by walking over an edge. Also keeps its floating label and run cycle.
/// </summary>
public sealed class BotMovementSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Closer than this to its way point, the opponent picks another.</summary>
    private const float ReachDistance = 3f;
    /// <summary>The label hides when the opponent is this much above or below the player.</summary>
    private const float LabelHeightGap = 0.7f;

    public NavAgent agent = null!;
    public Transform? currentPoint;
    public Animator anim = null!;
    public Vector3 currentPos;
    public Vector3 lastPos;
    /// <summary>Screen-space label over the opponent.</summary>
    public GameObject botText = null!;

    public void OnInit()
    {
        anim = game.bot.GetComponent<Animator>()!;
        agent = game.bot.GetComponent<NavAgent>()!;
        ChangePoint();
    }

    public void OnUpdate()
    {
        Vector3 bot = game.bot.Transform.Position;
        if (MathF.Abs(game.playerObj.Transform.Position.Y - bot.Y) >= LabelHeightGap)
        {
            botText.SetActive(false);
        }
        else
        {
            botText.SetActive(true);
            RunnerLabel.Place(botText, bot);
        }

        currentPos = bot;
        anim.SetBool("isRun", MathF.Abs(currentPos.X - lastPos.X) + MathF.Abs(currentPos.Z - lastPos.Z) > 0f);
        lastPos = game.bot.Transform.Position;

        if (currentPoint == null) return;
        if (Vector3.Distance(game.bot.Transform.Position, currentPoint.Position) <= ReachDistance) ChangePoint();
        if (agent.Enabled) agent.SetDestination(currentPoint!.Position);
    }

    /// <summary>A random way point of the platform the opponent is on; may be the same one again.</summary>
    public void ChangePoint()
    {
        Transform[] points = game.points;
        if (points == null || points.Length == 0)
        {
            Log.Error("BotMovementSystem: the opponent has no way points on this platform; it keeps its last target.");
            return;
        }
        currentPoint = points[Engine.Core.Random.Range(0, points.Length)];
    }
}
