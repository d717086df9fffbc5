using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Tabrel;

/// <summary>
/// The opponent wanders the way points of its platform, a new random one each time it comes within reach of the
/// last; it reaches the next platform only by walking over an edge. At each way point it reaches it stands for the
/// level's pause (<see cref="GameData.botPause"/>) before it walks on. Also keeps its floating label and run cycle.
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

    /// <summary>Seconds the opponent still stands at the way point it reached.</summary>
    private float _pauseLeft;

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
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= Time.DeltaTime;
            // Braking to a stand where it is; the walk goes on to the point already drawn.
            if (agent.Enabled) agent.ResetPath();
            return;
        }
        if (Vector3.Distance(game.bot.Transform.Position, currentPoint.Position) <= ReachDistance)
        {
            ChangePoint();
            _pauseLeft = game.botPause;
            if (_pauseLeft > 0f)
            {
                if (agent.Enabled) agent.ResetPath();
                return;
            }
        }
        if (agent.Enabled) agent.SetDestination(currentPoint!.Position);
    }

    /// <summary>A random way point of the platform the opponent is on; may be the same one again. Walks on at once.</summary>
    public void ChangePoint()
    {
        // Sent on from elsewhere (a new platform, the finish floor): no standing left over from the last point.
        _pauseLeft = 0f;
        Transform[] points = game.points;
        if (points == null || points.Length == 0)
        {
            Log.Error("BotMovementSystem: the opponent has no way points on this platform; it keeps its last target.");
            return;
        }
        currentPoint = points[Engine.Core.Random.Range(0, points.Length)];
    }
}
