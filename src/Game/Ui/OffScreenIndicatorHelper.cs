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
        float x, y;
        if (p.X == 0f)
        {
            // Straight above or below the centre. tan(atan2(y, 0)) in floats is a huge number of either sign, which
            // would put the arrow on the opposite edge; the edge it is on is the only answer.
            x = 0f;
            y = p.Y > 0f ? screenBounds.Y : p.Y < 0f ? -screenBounds.Y : 0f;
            if (p.Y == 0f)
                x = screenBounds.X;
        }
        else
        {
            // The slope tan(angle), taken as y / x: the same number without the tangent's rounding near ±90°.
            float m = p.Y / p.X;
            x = p.X > 0f ? screenBounds.X : -screenBounds.X;
            y = m * x;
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
        }
        screenPosition = new Vector3(x + screenCentre.X, y + screenCentre.Y, screenCentre.Z);
    }
}
