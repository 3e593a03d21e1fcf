using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;

namespace Quillmoor.App.Demos;

/// <summary>
/// The bombs on the program's --scene bombs: the gunman in an open yard with enemies streaming in, his bomb upgrades
/// granted one kind at a time (fog, stun, sticky, molotov, then all four) by <see cref="BombDemoDriver"/>, under a
/// camera that follows him from above.
/// </summary>
internal static class BombDemoScene
{
    public static SceneDefinition Definition { get; } = new("BombDemo", Build);

    private static void Build()
    {
        CombatLayers.NameLayers();
        var combat = new CombatTemplates(CombatBalance.Load());
        var look = FloorLook.Load();
        var templates = new FloorTemplates(FloorBalance.Load(), combat, look);
        templates.CreateServices();

        DemoStage.AddSun();

        var (groundColour, wallColour) = look.Palette[1];
        Block("Ground", new Vector3(0f, -1f, 0f), new Vector3(44f, 2f, 44f), groundColour);
        foreach (var (x, z) in ((float, float)[])[(-7f, -6f), (8f, 4f), (-5f, 9f)])
            Block("Crate", new Vector3(x, 0.6f, z), new Vector3(1.6f, 1.2f, 1.6f), look.Crate);
        Block("WallNorth", new Vector3(0f, 0.8f, -22f), new Vector3(44f, 1.6f, 0.5f), wallColour);
        Block("WallWest", new Vector3(-22f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 44f), wallColour);
        Block("WallEast", new Vector3(22f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 44f), wallColour);

        var gunman = Templates.Instantiate(templates.Gunman.Get<PlayerBehaviour>(), new Vector3(0f, 0.01f, 0f), Quaternion.Identity);

        DemoStage.AddFollowCamera(gunman.Transform, new Vector3(0f, 17f, 9f));

        new SceneObject("Driver").AddComponent(new BombDemoDriver { Gunman = gunman, Enemies = templates.Enemies });
    }

    private static void Block(string name, Vector3 centre, Vector3 size, Color colour)
    {
        var block = new SceneObject(name) { Layer = CombatLayers.Wall };
        block.Transform.Position = centre;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, colour);
        block.AddComponent<BoxCollider>().Size = Vector3.One;
    }
}
