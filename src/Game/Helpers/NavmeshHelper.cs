using System.Numerics;

namespace Quillmoor.Game.Helpers;

/// <summary>Path queries. The engine has no navigation mesh, so no path has corners and the end point stands alone.</summary>
public static class NavmeshHelper
{
    /// <summary>The corner points of the path from start to end; the end point alone when there are none.</summary>
    public static Vector3[] GetPath(Vector3 start, Vector3 end) => [end];
}
