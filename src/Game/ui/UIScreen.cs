using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// Base of every screen: a component whose screen object is shown while the screen is open and hidden while it is
/// closed. By default the screen object is the component's first child. Concrete screens override <see cref="Subscribe"/>
/// only, to attach their button handlers; the manager calls it once, when it is created.
/// </summary>
public class UIScreen : Component, IUIScreen, IUIElement
{
    public EGamestate type;
    public bool getScreenFromChild;
    public GameObject? screen;
    public bool useBackground;
    public Color backgroundColor;

    /// <summary>The picture given to the shared background image when this screen opens as a state's own screen.</summary>
    public Sprite? backgroundSprite;

    public GameObject[] elementsToHideOnOpen = Array.Empty<GameObject>();
    public GameObject[] elementsToShowOnHide = Array.Empty<GameObject>();

    public UIScreen()
    {
        getScreenFromChild = true;
    }

    public EGamestate Type => type;

    public bool UseBackground => useBackground;

    public Color BackgroundColor => backgroundColor;

    public Sprite? BackgroundSprite => backgroundSprite;

    protected override void Awake()
    {
        if (!getScreenFromChild) return;
        if (Transform.ChildCount > 0)
        {
            screen = Transform.GetChild(0).GameObject;
            return;
        }
        Log.Error($"{GetType().Name} '{Name}' ({type}) takes its screen from its first child, but it has no child; it will show nothing.");
    }

    public virtual void Open()
    {
        for (int i = 0; i < elementsToHideOnOpen.Length; i++) elementsToHideOnOpen[i]?.SetActive(false);
        screen?.SetActive(true);
    }

    public virtual void Close()
    {
        for (int i = 0; i < elementsToShowOnHide.Length; i++) elementsToShowOnHide[i]?.SetActive(true);
        screen?.SetActive(false);
    }

    /// <summary>A hook for screens that redraw their contents.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>Attaches the screen's button handlers; called once per scene, when the manager is created.</summary>
    public virtual void Subscribe()
    {
    }

    /// <summary>
    /// The button a screen attaches its handler to. A missing one stops that screen's <see cref="Subscribe"/> with a
    /// message naming the field; the manager logs it with the screen and goes on with the other screens.
    /// </summary>
    protected static Button RequireButton(Button? button, string field)
        => Object.IsAlive(button) ? button! : throw new InvalidOperationException($"its button {field} is not set");
}
