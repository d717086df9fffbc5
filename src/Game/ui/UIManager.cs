using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// Finds every screen when it is created, keeps them by state and by exact class, lets each attach its handlers once,
/// and opens and closes screens for the game-state layer. The registries are static and rebuilt by each scene's manager.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The full-screen background image shared by all screens.</summary>
    public Image? backgroundScreen;

    /// <summary>The state whose screen <see cref="ShowPreview"/> shows.</summary>
    public EGamestate previewScreen;

    public static Dictionary<EGamestate, UIScreen> stateScreens { get; private set; } = new();

    public static Dictionary<Type, UIScreen> uiScreens { get; private set; } = new();

    public static Image? background { get; private set; }

    protected override void Awake()
    {
        var byState = new Dictionary<EGamestate, UIScreen>();
        List<UIScreen> found = Object.FindObjectsOfType<UIScreen>();
        for (int i = 0; i < found.Count; i++)
        {
            UIScreen s = found[i];
            if (!byState.TryAdd(s.Type, s))
                Log.Error($"UIManager: {s.GetType().Name} '{s.Name}' and {byState[s.Type].GetType().Name} '{byState[s.Type].Name}' are both screens of {s.Type}; the second is ignored.");
        }
        var byClass = new Dictionary<Type, UIScreen>();
        foreach (UIScreen s in byState.Values)
        {
            if (s.GetType() == typeof(UIScreen)) continue;
            if (!byClass.TryAdd(s.GetType(), s))
                Log.Warning($"UIManager: '{byClass[s.GetType()].Name}' and '{s.Name}' are both {s.GetType().Name}; GetUIScreen<{s.GetType().Name}>() finds the first.");
        }
        stateScreens = byState;
        uiScreens = byClass;
        foreach (UIScreen s in byState.Values)
        {
            try
            {
                s.Subscribe();
            }
            catch (Exception e)
            {
                // One broken screen must not leave the others without their handlers.
                string why = e is InvalidOperationException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                Log.Error($"UIManager: {s.GetType().Name} '{s.Name}' ({s.Type}) could not attach its handlers: {why}.");
            }
        }
        background = backgroundScreen;
    }

    /// <summary>Closes every screen, then opens type's screen and sets the background as it asks; without a screen everything stays closed.</summary>
    public static void OpenScreen(EGamestate type)
    {
        foreach (UIScreen s in stateScreens.Values) s.Close();
        if (!stateScreens.TryGetValue(type, out UIScreen? screen)) return;
        screen.Open();
        if (Object.IsAlive(background)) background!.GameObject.SetActive(screen.UseBackground);
        ChangeBackground(screen.BackgroundSprite, screen.BackgroundColor);
    }

    /// <summary>Opens type's screen on top of what is open.</summary>
    public static void OpenScreenAdditionaly(EGamestate type) => Require(type, nameof(OpenScreenAdditionaly))?.Open();

    public static void CloseScreen(EGamestate type) => Require(type, nameof(CloseScreen))?.Close();

    public static UIScreen? GetUIScreen(EGamestate type) => Require(type, nameof(GetUIScreen));

    /// <summary>The screen whose class is exactly T; a screen of the base class is found only by state.</summary>
    public static T? GetUIScreen<T>() where T : UIScreen
    {
        if (uiScreens.TryGetValue(typeof(T), out UIScreen? s)) return (T)s;
        Log.Error($"UIManager: no screen of class {typeof(T).Name} is registered in this scene.");
        return null;
    }

    /// <summary>Gives the background image the sprite, then the colour; a scene without one is left alone.</summary>
    public static void ChangeBackground(Sprite? sprite, Color color)
    {
        if (!Object.IsAlive(background)) return;
        background!.Sprite = sprite;
        background.Color = color;
    }

    public static void ChangeBackground(Sprite? sprite) => ChangeBackground(sprite, new Color(1f, 1f, 1f, 1f));

    /// <summary>Authoring aid (a debug key in the desktop host): shows only the preview state's screen.</summary>
    internal void ShowPreview()
    {
        UIScreen[] screens = Object.FindObjectsOfType<UIScreen>().ToArray();
        UIScreen? shown = Array.Find(screens, s => s.Type == previewScreen);
        HidePreview(screens);
        if (shown == null) Log.Warning($"UIManager: no screen of {previewScreen} to preview.");
        shown?.Open();
    }

    internal void HidePreview() => HidePreview(Object.FindObjectsOfType<UIScreen>().ToArray());

    internal void HidePreview(UIScreen[] screens)
    {
        for (int i = 0; i < screens.Length; i++) screens[i].Close();
    }

    private static UIScreen? Require(EGamestate type, string operation)
    {
        if (stateScreens.TryGetValue(type, out UIScreen? s)) return s;
        Log.Error($"UIManager.{operation}: no screen of {type} is registered in this scene.");
        return null;
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void ResetStatics()
    {
        stateScreens = new Dictionary<EGamestate, UIScreen>();
        uiScreens = new Dictionary<Type, UIScreen>();
        background = null;
    }
}
