/*
 * Tweens the camera to a platform's camera point, taken from the finish platform found by tag or
 * from game.rolls at the current rouletteIndex.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tabrel;
using Tabrel.Content;

/// <summary>Moves the camera to the current platform's camera point (or the finish platform's); its rotation stays.</summary>
public sealed class CameraMovementSystem : GameSystem
{
    public Camera cam = null!;
    public float tweenDuration = 1f;

    public void MoveCam(bool last)
    {
        // The index must already be advanced and within game.rolls, since only a missing object,
        // script or point reaches the error below.
        GameObject? target = last ? GameObject.FindWithTag(GameTags.FinishPlatform) : game.rolls[game.rouletteIndex];
        Transform? point = target?.GetComponent<RouletteScript>()?.cameraPoint;
        if (point == null)
        {
            Log.Error($"CameraMovementSystem: {(last ? "the finish platform" : "platform " + (game.rouletteIndex + 1))} has no RouletteScript with a camera point; the camera stays.");
            return;
        }
        cam.Transform.DoMove(point.Position, tweenDuration);
    }
}
