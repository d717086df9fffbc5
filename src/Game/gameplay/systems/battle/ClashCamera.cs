using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Closes the camera in on the clash while the fighters draw together: it slides along the line from where it stands
/// onto the battle point (so the point keeps its place on screen and the view's direction stays), as near as every
/// fighter still shows with room to spare inside the window and off the HUD. It eases in slowly and backs out quickly,
/// in real time. Only the picture changes: nothing of the fight reads the camera.
/// </summary>
internal sealed class ClashCamera
{
    /// <summary>Nearest the camera comes, as a share of its distance to the battle point.</summary>
    private const float Nearest = 0.6f;
    /// <summary>The shares tried each frame, from the nearest out.</summary>
    private const float TryStep = 0.05f;
    /// <summary>Share of the distance per real second, closing in and backing out.</summary>
    private const float InPerSecond = 0.12f;
    private const float OutPerSecond = 0.6f;
    /// <summary>Room kept round every fighter, as a share of the window's shorter side.</summary>
    private const float MarginShare = 0.04f;

    private readonly List<RectTransform> _hud = new(8);
    private Camera? _cam;
    private Vector3 _from;
    private Vector3 _point;
    private float _share = 1f;

    /// <summary>From where the camera stands now, towards point.</summary>
    public void Begin(Camera? cam, Vector3 point)
    {
        _cam = cam;
        if (cam == null) return;
        _from = cam.Transform.Position;
        _point = point;
        _share = 1f;
        ViewCheck.CollectHud(_hud);
    }

    /// <summary>One frame: the nearest share that frames both sides, eased towards.</summary>
    public void Update(List<GameObject> player, List<GameObject> bot)
    {
        if (_cam == null || !Object.IsAlive(_cam)) return;
        float margin = MarginShare * MathF.Min(Screen.Width, Screen.Height);
        Transform t = _cam.Transform;
        float target = 1f;
        for (float share = Nearest; share < 1f; share += TryStep)
        {
            t.Position = At(share);
            if (!ViewCheck.AllShow(_cam, player, _hud, margin) || !ViewCheck.AllShow(_cam, bot, _hud, margin)) continue;
            target = share;
            break;
        }
        float dt = Time.UnscaledDeltaTime;
        _share = target < _share ? MathF.Max(target, _share - InPerSecond * dt) : MathF.Min(target, _share + OutPerSecond * dt);
        t.Position = At(_share);
    }

    private Vector3 At(float share) => _point + (_from - _point) * share;
}
