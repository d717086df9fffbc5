using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Scripts;
using Tabrel.Content;

namespace Tabrel.Replays;

/// <summary>
/// What a person saw of one battle, followed frame by frame from the Battle state to the outcome: the real seconds
/// from the first removal to the outcome, the share of battle frames in which every fighter (both runners and every
/// listed member) shows on screen clear of the HUD, and the frames in which a listed fighter stood under the finish's
/// floor. Allocates nothing a frame once the battle's first frame has found the HUD.
/// </summary>
public sealed class BattleWatch
{
    /// <summary>Feet this far under the floor's top, over the floor, are under it.</summary>
    private const float UnderTolerance = 0.05f;

    private readonly List<RectTransform> _hud = new(8);
    private bool _inBattle;
    private int _frames;
    private int _framed;
    private int _under;
    private int _startFighters = -1;
    private double _fight = -1;
    private FinishFloor? _floor;

    public void Reset()
    {
        _hud.Clear();
        _inBattle = false;
        _frames = 0;
        _framed = 0;
        _under = 0;
        _startFighters = -1;
        _fight = -1;
        _floor = null;
    }

    /// <summary>One frame after the updates, with the state the frame ended in.</summary>
    public void Frame(GameData game, EGamestate state)
    {
        if (state != EGamestate.Battle)
        {
            // The frame that decided the battle: the removal seen last and the outcome.
            if (_inBattle && _fight >= 0) _fight += Time.UnscaledDeltaTime;
            _inBattle = false;
            return;
        }
        if (!_inBattle && _frames == 0)
        {
            ViewCheck.CollectHud(_hud);
            _floor = GameObject.FindWithTag(GameTags.FinishPlatform)?.GetComponent<FinishFloor>();
        }
        _inBattle = true;
        _frames++;
        int fighters = game.playerTeammates.Count + game.botTeammates.Count;
        if (_startFighters < 0 && game.playerTeammates.Contains(game.playerObj)) _startFighters = fighters;
        if (_fight >= 0) _fight += Time.UnscaledDeltaTime;
        else if (_startFighters >= 0 && fighters < _startFighters) _fight = 0;

        Camera? cam = Camera.Main;
        if (cam != null && Shows(cam, game.playerObj) && Shows(cam, game.bot)
            && ViewCheck.AllShow(cam, game.playerTeammates, _hud) && ViewCheck.AllShow(cam, game.botTeammates, _hud)) _framed++;
        if (_floor != null && (Under(game.playerTeammates) || Under(game.botTeammates) || Under(game.playerObj) || Under(game.bot))) _under++;
    }

    /// <summary>Real seconds from the first removal to the outcome, or 0 when nobody was removed.</summary>
    public double FightSeconds => Math.Max(0, _fight);

    /// <summary>The share of battle frames with every fighter shown, or null without a battle.</summary>
    public double? FightersInView => _frames == 0 ? null : (double)_framed / _frames;

    public int UnderFloorFrames => _under;

    private bool Shows(Camera cam, GameObject? runner) =>
        runner == null || !runner.ActiveSelf || ViewCheck.FigureShows(cam, runner.Transform.Position, _hud);

    private bool Under(List<GameObject> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
            if (Under(crowd[i])) return true;
        return false;
    }

    private bool Under(GameObject? figure)
    {
        if (figure == null || !figure.ActiveSelf) return false;
        System.Numerics.Vector3 p = figure.Transform.Position, c = _floor!.Transform.Position;
        return p.Y < c.Y - UnderTolerance && MathF.Abs(p.X - c.X) < _floor.halfSize.X && MathF.Abs(p.Z - c.Z) < _floor.halfSize.Y;
    }
}
