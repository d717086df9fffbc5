using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Game
{
    /// <summary>
    /// The opponent reaching the finish first ends the race: the player and every straggler fall, the platforms go,
    /// the camera moves to the finish, and six seconds later the battle begins.
    /// </summary>
    public sealed class BotFinishCollisionSystem : GameSystem, IIniting
    {
        public string finishTag = "";
        public CameraMovementSystem cms = null!;
        public DestroyPltformsSystem dps = null!;
        public BotMovementSystem bms = null!;
        public GameObject death = null!;
        /// <summary>Says who got there first until the battle; optional (tests' scenes have none).</summary>
        public Engine.UI.Text? finishNotice;

        public const string FirstText = "YOUR RIVAL FINISHED FIRST";

        public void OnInit() => game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotFinishCollisionCheck;

        public void BotFinishCollisionCheck(Transform other)
        {
            GameObject? edge = FinishArrival.Arrive(RaceSide.Bot(game), other, finishTag, true, cms, dps, finishNotice, FirstText);
            if (edge == null) return;
            death = edge;
            Invoke(nameof(SetKinematic), PlayerFinishCollisionSystem.BattleDelay);
        }

        public void SetKinematic() => FinishArrival.StartBattle(game, death, finishNotice);
    }
}
