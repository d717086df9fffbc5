using Engine.Core;
using Source.Scripts;
using Tabrel;

/// <summary>
/// The player reaching the finish first ends the race: the opponent and every straggler fall, the platforms go, the
/// camera moves to the finish, and six seconds later the battle begins. Whoever finished, from then on until the
/// battle nobody walks off the finish: the runners and the crowds are held on its floor every physics step.
/// </summary>
public sealed class PlayerFinishCollisionSystem : GameSystem, IIniting, IFixedUpdating
{
    /// <summary>From the finish to the battle.</summary>
    public const float BattleDelay = 6f;

    public string finishTag = "";
    public CameraMovementSystem cms = null!;
    public DestroyPltformsSystem dps = null!;
    public bool canCollide = true;
    public GameObject death = null!;
    /// <summary>Says who got there first until the battle; optional (tests' scenes have none).</summary>
    public Engine.UI.Text? finishNotice;

    public const string FirstText = "YOU FINISHED FIRST!";

    private FinishFloor? _floor;

    public void OnInit() => game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerFinishCollisionCheck;

    public void PlayerFinishCollisionCheck(Transform other)
    {
        GameObject? edge = FinishArrival.Arrive(RaceSide.Player(game), other, finishTag, canCollide, cms, dps, finishNotice, FirstText);
        if (edge == null) return;
        death = edge;
        canCollide = false;
        Invoke(nameof(SetKinematic), BattleDelay);
    }

    /// <summary>After the input and the agents have moved everyone this step.</summary>
    public void OnFixedUpdate()
    {
        if (!game.end) return;
        _floor ??= FinishStragglers.Floor();
        _floor?.HoldAll(game);
    }

    public void SetKinematic() => FinishArrival.StartBattle(game, death, finishNotice);
}
