using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Storage;
using Engine.UI;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

/// <summary>
/// Prepares one run when its state initialises: picks the level template for the player's progress, copies it into
/// the scene and fills <see cref="GameData"/>, names the opponent, shows the level number and reports the level start.
/// Every other gameplay system reads what it sets, so its state must initialise before theirs.
/// </summary>
public sealed class LevelLoadingSystem : GameSystem, IIniting
{
    /// <summary>Templates cycle in sixes once the first six levels are done.</summary>
    private const int Cycle = 6;

    /// <summary>Format string with one placeholder for the 1-based template number.</summary>
    public string levelsPath = "";
    /// <summary>How many templates the first six levels use (at least 1).</summary>
    public int maxLevel = 1;
    public GameObject playerObj = null!;
    public GameObject botObj = null!;
    public GAInitializer ga = null!;
    public Text levelTxt = null!;
    public Text enemyName = null!;
    public GameObject water = null!;
    /// <summary>Told when no level could be set up, so the player learns why START is gone.</summary>
    public MenuUiScreen? menu;

    /// <summary>The number of the template this run plays (template 1 when the progress's own would not load), 0 before or without one.</summary>
    public int LoadedTemplateNumber { get; private set; }

    /// <summary>The template the level was copied from, null before or without one.</summary>
    public GameObject? LoadedTemplate { get; private set; }

    /// <summary>The 1-based template number for progress e: 1..6 (limited by maxLevel) first, then 1, 2, 3, 4, 5, 5 in turn.</summary>
    public static int TemplateNumber(int earnedLevel, int maxLevel)
    {
        int index = earnedLevel < Cycle
            ? Math.Clamp(earnedLevel, 0, Math.Max(0, maxLevel - 1))
            : Math.Min(earnedLevel % Cycle, 4);
        return index + 1;
    }

    /// <summary>An entry drawn uniformly (a name listed twice comes twice as often), upper-cased for the label.</summary>
    public static string OpponentName(string[] names) => names[Engine.Core.Random.Range(0, names.Length)].ToUpper(CultureInfo.CurrentCulture);

    public void OnInit()
    {
        enemyName.Value = OpponentName(StaticValues.EN_LIST);

        StaticValues.canChange = false;
        StaticValues.gameEnded = false;

        game.playerObj = playerObj;
        game.bot = botObj;
        game.botRb = botObj.GetComponent<Rigidbody>()!;
        game.botAgent = botObj.GetComponent<NavAgent>()!;
        game.playerRb = playerObj.GetComponent<Rigidbody>()!;
        game.playerAnimator = playerObj.GetComponent<Animator>()!;

        int e = player.earnedLevel;
        int number = TemplateNumber(e, maxLevel);
        // A broken template must not end the game: the first one stands in, and the error line says what was wrong.
        if (!TryTemplate(number, e, out GameObject template, out LevelScript description))
        {
            if (number == 1 || !TryTemplate(1, e, out template, out description))
            {
                menu?.ShowLevelsBroken();
                return;
            }
            number = 1;
        }

        game.level = Object.Instantiate(template, LevelGeometry.SpawnPosition, Quaternion.Identity);
        game.ga = ga;

        // The description is read from the template, not from its copy.
        water.Transform.Position = description.waterPos;

        game.timeArray = description.timeArray;
        game.rouletteIndex = 0;
        game.killObjs = description.KillObjs;
        game.time = game.timeArray[0];

        game.rolls = CourseOrder(GameObject.FindGameObjectsWithTag(GameTags.Roulette), game.level.GetComponent<LevelScript>());
        if (game.rolls.Length == 0)
        {
            Log.Error($"LevelLoadingSystem: the level copied from '{template.Name}' holds no object tagged \"Roulette\"; the level was not set up.");
            menu?.ShowLevelsBroken();
            return;
        }
        game.currentRoulette = game.rolls[game.rouletteIndex].GetComponent<RouletteScript>()!;
        LoadedTemplateNumber = number;
        LoadedTemplate = template;

        game.ga.OnLevelStart(e + 1);

        game.points = description.PlatformPoints;
        // The rival's pace is the level's: how fast it walks and how long it stands at each way point.
        game.botAgent.Speed = description.rivalSpeed;
        game.botPause = description.rivalPause;
        game.dolls = new List<GameObject>(GameObject.FindGameObjectsWithTag(GameTags.Doll));
        levelTxt.Value = "LEVEL " + (e + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The template of this number with its description, or false after one error line naming what is wrong.</summary>
    private bool TryTemplate(int number, int progress, out GameObject template, out LevelScript description)
    {
        string path = string.Format(CultureInfo.InvariantCulture, levelsPath, number);
        template = Resources.Load<GameObject>(path)!;
        description = template?.GetComponent<LevelScript>()!;
        string? problem = template == null ? "there is no level template"
            : description == null ? "the template has no LevelScript on its root"
            : description.timeArray == null || description.timeArray.Length == 0 ? "the level has no roulette cycle lengths (timeArray is empty)"
            : null;
        if (problem == null) return true;
        string next = number == 1 ? "the level was not set up" : "playing template 1 instead";
        // A loader that serves the path has already given the error line naming its file and member.
        if (template == null && Resources.HasLoader(Folder(path)))
            Log.Info($"LevelLoadingSystem: no template at '{path}' (progress {progress}); {next}.");
        else
            Log.Error($"LevelLoadingSystem: {problem} at '{path}' (levelsPath '{levelsPath}', progress {progress}); {next}.");
        return false;
    }

    private static string Folder(string path)
    {
        int slash = path.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>
    /// The search gives scene order; the run meets the platforms in the order the copy's description lists them.
    /// Platforms it does not list keep their search order after the listed ones.
    /// </summary>
    private static GameObject[] CourseOrder(GameObject[] found, LevelScript? copy)
    {
        if (copy == null) return found;
        GameObject[] listed = copy.RouletteS;
        return found.OrderBy(r =>
        {
            int i = Array.IndexOf(listed, r);
            return i < 0 ? int.MaxValue : i;
        }).ToArray();
    }
}
