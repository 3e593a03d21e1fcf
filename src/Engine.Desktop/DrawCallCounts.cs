namespace Quillmoor.Engine.Desktop;

/// <summary>The draw calls of one frame.</summary>
/// <param name="MeshDraws">Meshes drawn by a call of their own (see-through ones, far to near).</param>
/// <param name="InstancedBatches">Instanced calls, each drawing every opaque copy of one mesh with one texture.</param>
/// <param name="UiBatches">Runs of UI drawing that share a texture and a clip rectangle (one draw call each).</param>
/// <param name="ShadowBatches">Instanced calls of the sun's depth pass.</param>
public readonly record struct DrawCallCounts(int MeshDraws, int InstancedBatches, int UiBatches, int ShadowBatches = 0)
{
    /// <summary>Draw calls of the 3D scene, the shadow pass's included.</summary>
    public int Scene => MeshDraws + InstancedBatches + ShadowBatches;

    /// <summary>Every draw call counted.</summary>
    public int Total => Scene + UiBatches;
}
