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
            if (!other.CompareTag(finishTag)) return;
            if (game.end)
            {
                game.bot.GetComponent<BotComponent>()!.canClimb = true;
                return;
            }
            game.end = true;
            StaticValues.gameEnded = true;
            FinishStragglers.Drop(game);
            dps.DestroyPlatforms();
            cms.MoveCam(true);
            game.bot.GetComponent<BotComponent>()!.circle.SetActive(false);
            game.playerObj.GetComponent<PlayerComponent>()!.circle.SetActive(false);
            game.playerObj.GetComponent<PlayerComponent>()!.canClimb = false;
            // The player drops with the course.
            if (game.playerRb.IsKinematic) SoundCues.Fall();
            game.playerRb.IsKinematic = false;
            game.points = FinishStragglers.FinishPoints();
            death = other.GetComponent<FinishPlatform>()!.deathCollider;
            // The course drops away at once: say why.
            FinishNotice.Show(finishNotice, FirstText);
            Invoke(nameof(SetKinematic), PlayerFinishCollisionSystem.BattleDelay);
        }

        public void SetKinematic()
        {
            death.SetActive(true);
            FinishNotice.Hide(finishNotice);
            Bootstrap.ChangeGameState(EGamestate.Battle);
        }
    }
}
