using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI pass: lays out every live canvas into one list of widgets in drawing order (canvases by sort order, then
/// depth first, parents before children, later siblings on top), and early each frame turns the pointer into button
/// presses, clicks and joystick drags. A press goes to the button owning the top-most graphic under the pointer;
/// failing that, to the top-most joystick there. The renderer lays out again just before drawing and walks the same list.
/// Main thread only.
/// </summary>
internal sealed class UISystem : IEngineService
{
    private static UISystem? _instance;
    private static readonly List<Canvas> _canvases = new();
    private static readonly List<UIBehaviour> _widgets = new();
    private static Button? _pressedButton;
    private static Joystick? _activeJoystick;
    private static Button? _hoveredButton;

    /// <summary>Widgets of the last layout, in drawing order (the last one is on top).</summary>
    internal static List<UIBehaviour> Widgets => _widgets;

    /// <summary>The UI service, registered on first use like every engine service.</summary>
    internal static UISystem Instance => _instance ??= EngineServices.Registered(new UISystem());

    int IEngineService.Order => ServiceOrder.UI;

    internal static void AddCanvas(Canvas canvas)
    {
        _ = Instance;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal static void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out every live root canvas at the current window size into <see cref="Widgets"/>.</summary>
    internal static void Layout()
    {
        _widgets.Clear();
        SortCanvases();
        Rect window = new(0f, 0f, Screen.Width, Screen.Height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            Visit(c.GameObject, window, c.Scale, isCanvasRoot: true);
        }
    }

    /// <summary>The top-most widget under a window pixel that catches the pointer, joysticks aside, or null.</summary>
    internal static UIBehaviour? HitTest(Vector2 pixel)
    {
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            UIBehaviour w = _widgets[i];
            if (w is not Joystick && w.IsRaycastTarget && w.LaidOutRect.Contains(pixel)) return w;
        }
        return null;
    }

    /// <summary>The top-most joystick listening at a window pixel, or null.</summary>
    internal static Joystick? JoystickAt(Vector2 pixel)
    {
        for (int i = _widgets.Count - 1; i >= 0; i--)
            if (_widgets[i] is Joystick j && j.LaidOutRect.Contains(pixel)) return j;
        return null;
    }

    /// <summary>The button that owns a hit widget: itself or its nearest live ancestor button, or null.</summary>
    internal static Button? OwningButton(UIBehaviour hit)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    void IEngineService.EarlyFrame()
    {
        Layout();
        Vector2 p = InputState.PointerPosition;

        if (_pressedButton != null && !_pressedButton.IsActiveAndEnabled) _pressedButton = null;
        if (_activeJoystick != null && (!_activeJoystick.IsActiveAndEnabled || !_activeJoystick.IsHeld)) _activeJoystick = null;

        if (InputState.PointerPressed)
        {
            ClearPress();
            // Buttons come first wherever they sit; any other press goes to the joystick, whatever graphic it lands on.
            UIBehaviour? hit = HitTest(p);
            Button? b = hit != null ? OwningButton(hit) : null;
            if (b != null)
            {
                _pressedButton = b;
                b.Held = true;
            }
            else if (JoystickAt(p) is { } j)
            {
                _activeJoystick = j;
                j.BeginDrag(p);
            }
        }
        else if (InputState.PointerDown)
        {
            _activeJoystick?.Drag(p);
        }

        if (_pressedButton != null) _pressedButton.PointerInside = _pressedButton.LaidOutRect.Contains(p);
        UpdateHover(p);

        if (InputState.PointerReleased || !InputState.PointerDown)
        {
            Button? clicked = _pressedButton != null && _pressedButton.PointerInside && _pressedButton.Interactable ? _pressedButton : null;
            ClearPress();
            clicked?.OnClick.Invoke();
        }
    }

    void IEngineService.Reset()
    {
        _canvases.Clear();
        _widgets.Clear();
        _pressedButton = null;
        _activeJoystick = null;
        _hoveredButton = null;
    }

    private static void ClearPress()
    {
        if (_pressedButton != null)
        {
            _pressedButton.Held = false;
            _pressedButton.PointerInside = false;
            _pressedButton = null;
        }
        if (_activeJoystick != null)
        {
            if (_activeJoystick.IsHeld) _activeJoystick.Release();
            _activeJoystick = null;
        }
    }

    private static void UpdateHover(Vector2 p)
    {
        Button? over = null;
        if (_activeJoystick == null)
        {
            UIBehaviour? hit = HitTest(p);
            if (hit != null) over = OwningButton(hit);
        }
        if (over == _hoveredButton) return;
        if (_hoveredButton != null) _hoveredButton.Hovered = false;
        _hoveredButton = over;
        if (over != null) over.Hovered = true;
    }

    private static void Visit(GameObject go, Rect parentRect, float scale, bool isCanvasRoot)
    {
        Rect rect = parentRect;
        if (!isCanvasRoot)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt != null)
            {
                if (rt.IsBehindCamera) return;
                rect = rt.Layout(parentRect, scale);
            }
        }
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            if (go.ComponentAt(i) is not UIBehaviour w || !w.IsActiveAndEnabled) continue;
            w.LaidOutRect = rect;
            w.LaidOutScale = scale;
            _widgets.Add(w);
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) Visit(child, rect, scale, isCanvasRoot: false);
        }
    }

    private static void SortCanvases()
    {
        // Insertion sort: stable, and free of allocation on the nearly sorted list it meets every frame.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
