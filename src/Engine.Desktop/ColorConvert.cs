/*
 * Clamps each channel to 0..1 and rounds it to a byte, so 0.5 becomes 128 and 1.7 becomes 255.
 */
using EngineColor = Quillmoor.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Quillmoor.Engine.Desktop;

/// <summary>Engine colours (floats) to raylib colours (bytes).</summary>
internal static class ColorConvert
{
    public static RlColor ToRaylib(this EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
