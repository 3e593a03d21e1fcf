using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Ui;

/// <summary>The screen maths of the off-screen enemy arrow.</summary>
public static class OffScreenIndicatorHelper
{
    /// <summary>The camera's screen point of a world point: pixels, z the depth (negative behind the camera).</summary>
    public static Vector3 GetScreenPosition(Camera camera, Vector3 targetPosition) => camera.WorldToScreenPoint(targetPosition);

    /// <summary>In front of the camera and strictly inside the screen.</summary>
    public static bool IsTargetVisible(Vector3 screenPosition) =>
        screenPosition.Z > 0f && screenPosition.X > 0f && screenPosition.X < Display.Width
        && screenPosition.Y > 0f && screenPosition.Y < Display.Height;

    /// <summary>
    /// Moves <paramref name="screenPosition"/> onto the border of the rectangle of half-size
    /// <paramref name="screenBounds"/> around <paramref name="screenCentre"/>, in the target's direction, and gives
    /// that direction as <paramref name="angle"/> (radians, from screen right, counter-clockwise). A target behind
    /// the camera is mirrored through the centre first.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(ref Vector3 screenPosition, ref float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        var p = screenPosition - screenCentre;
        if (p.Z < 0f)
            p = -p;
        angle = MathF.Atan2(p.Y, p.X);
        float m = MathF.Tan(angle);
        // A target straight above or below the centre (x = 0) starts on the right-hand side so that the slope's
        // sign carries it to the top or bottom edge it is on, not the opposite one.
        float x = p.X >= 0f ? screenBounds.X : -screenBounds.X;
        float y = m * x;
        if (y > screenBounds.Y)
        {
            y = screenBounds.Y;
            x = screenBounds.Y / m;
        }
        else if (y < -screenBounds.Y)
        {
            y = -screenBounds.Y;
            x = -screenBounds.Y / m;
        }
        screenPosition = new Vector3(x + screenCentre.X, y + screenCentre.Y, screenCentre.Z);
    }
}
