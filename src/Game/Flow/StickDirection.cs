using System.Numerics;

namespace Quillmoor.Game.Flow;

/// <summary>
/// World directions as steering values, for whatever stands in for the player's stick: right is +X and up the screen
/// is −Z, the inverse of the gunman's walk vector (h, 0, −v).
/// </summary>
public static class StickDirection
{
    /// <summary>The unit stick values pointing along <paramref name="direction"/> on the ground; zero for no direction.</summary>
    public static Vector2 FromWorld(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-6f)
            return Vector2.Zero;
        direction = Vector3.Normalize(direction);
        return new Vector2(direction.X, -direction.Z);
    }
}
