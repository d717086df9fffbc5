using Engine.Core;
using Engine.Replays;
using Engine.Storage;
using Engine.UI;
using Tabrel.Analytics;
using Tabrel.Replays;

namespace Tabrel;

/// <summary>
/// The menu's list of the last runs played (level, outcome, date), newest first, each with WATCH and KEEP: WATCH plays
/// it again in the window, KEEP marks it kept (the folder's pruning passes it by; KEPT unmarks it). Up / Down choose a
/// run, Left / Right WATCH or KEEP, Enter (A) presses, Esc (B) or BACK closes. A replay this build cannot play is
/// listed with the reason WATCH gives. The files are read when the list opens, not per frame.
/// </summary>
public sealed class RunsList : ModalPanel
{
    /// <summary>Runs listed.</summary>
    public const int Rows = 10;

    public Text[] labels = Array.Empty<Text>();
    public Button[] watchButtons = Array.Empty<Button>();
    public Button[] keepButtons = Array.Empty<Button>();
    /// <summary>Frames round WATCH and KEEP of each row, then round BACK.</summary>
    public GameObject?[] watchFrames = Array.Empty<GameObject?>();
    public GameObject?[] keepFrames = Array.Empty<GameObject?>();
    public GameObject? backFrame;
    public Button? backBtn;
    public Text? status;
    public Text? empty;

    private readonly List<string> _paths = new();
    private int _row;
    private bool _keep;

    /// <summary>The replays listed, newest first.</summary>
    public IReadOnlyList<string> Paths => _paths;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < watchButtons.Length; i++)
        {
            int row = i;
            watchButtons[i].OnClick.AddListener(() => Watch(row));
            keepButtons[i].OnClick.AddListener(() => Keep(row));
        }
        backBtn?.OnClick.AddListener(Close);
    }

    /// <summary>Where the replays are: the game's recorder's folder, else the data folder's.</summary>
    public static string Folder => ReplayWatch.Current?.Folder ?? Path.Combine(DataFolder.Path, "replays");

    /// <summary>Reads the folder and opens the list, the newest run chosen.</summary>
    public void Open()
    {
        // A watched run never opens it: the folder is not what the recorded run saw.
        if (ReplayWatch.Current?.Playing == true) return;
        Refresh();
        if (status != null) status.Value = "";
        Choose(0, false);
        Show();
    }

    private void Refresh()
    {
        _paths.Clear();
        List<string> all = ReplayFolder.List(Folder);
        using var content = new RunRecording(new RecordingAnalyticsClient(null));
        for (int i = 0; i < labels.Length; i++)
        {
            bool shown = i < all.Count;
            labels[i].GameObject.SetActive(shown);
            watchButtons[i].GameObject.SetActive(shown);
            keepButtons[i].GameObject.SetActive(shown);
            if (!shown) continue;
            string path = all[i];
            _paths.Add(path);
            labels[i].Value = Describe(path, content);
            OverlayLabel(keepButtons[i]).Value = ReplayFolder.IsKept(path) ? "KEPT" : "KEEP";
        }
        empty?.GameObject.SetActive(_paths.Count == 0);
    }

    /// <summary>"LEVEL 3 • WIN • 4 JAN 00:52", or why this build cannot play it.</summary>
    private static string Describe(string path, IReplayContent content)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "UNREADABLE";
        }
        if (RunReplay.TryOpen(data, content, out _, out RunRecord? run, out string error)) return ReplayWatch.Title(run!, path);
        string when = ReplayFolder.StartedUtc(path)?.ToLocalTime().ToString("d MMM HH:mm", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant() ?? "";
        string why = error.StartsWith("recorded by game version", StringComparison.Ordinal) ? "OTHER BUILD"
            : error.StartsWith("recorded with other content", StringComparison.Ordinal) ? "OTHER LEVEL FILES" : "DAMAGED";
        return $"{why} \u2022 {when}";
    }

    private void Watch(int row)
    {
        if (row >= _paths.Count || ReplayWatch.Current is not { } watch) return;
        if (watch.Watch(_paths[row], out string error))
        {
            Hide();
            return;
        }
        if (status != null) status.Value = "CANNOT WATCH: " + error.ToUpperInvariant();
    }

    private void Keep(int row)
    {
        if (row >= _paths.Count || ReplayWatch.Current?.Playing == true) return;
        string path = _paths[row];
        string? now = ReplayFolder.SetKept(path, !ReplayFolder.IsKept(path), out string error);
        if (status != null) status.Value = now == null ? error.ToUpperInvariant() : ReplayFolder.IsKept(now) ? "KEPT: THE FOLDER'S CLEAN-UP PASSES IT BY" : "NO LONGER KEPT";
        Refresh();
    }

    /// <summary>
    /// Closes the list and builds the menu afresh: what the list showed came from the replays folder, which no
    /// recording holds, so the run about to be recorded starts after it.
    /// </summary>
    public void Close()
    {
        Hide();
        Bootstrap.GameRestart(0);
    }

    protected override void HandleKeys()
    {
        int rows = _paths.Count;
        if (GameControls.Back.Pressed()) Close();
        else if (GameControls.Up.Pressed()) Choose((_row + rows) % (rows + 1), _keep);
        else if (GameControls.Down.Pressed()) Choose((_row + 1) % (rows + 1), _keep);
        else if (GameControls.Less.Pressed() || GameControls.More.Pressed()) Choose(_row, !_keep);
        else if (GameControls.Press.Pressed())
        {
            if (_row >= rows) Close();
            else if (_keep) Keep(_row);
            else Watch(_row);
        }
    }

    /// <summary>Row rows is BACK.</summary>
    private void Choose(int row, bool keep)
    {
        _row = row;
        _keep = keep;
        bool back = row >= _paths.Count;
        for (int i = 0; i < watchFrames.Length; i++) watchFrames[i]?.SetActive(!back && i == row && !keep);
        for (int i = 0; i < keepFrames.Length; i++) keepFrames[i]?.SetActive(!back && i == row && keep);
        backFrame?.SetActive(back);
    }

    private static Text OverlayLabel(Button b) => b.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
}
