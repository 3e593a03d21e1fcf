using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Content.Animation;

/// <summary>
/// Ready-made controllers for <see cref="HumanoidBuilder"/> figures with the parameter, layer and state names the
/// game's characters drive.
/// </summary>
public static class HumanoidControllers
{
    /// <summary>Path of the chest; a mask of it covers the upper body (chest, head, both arms).</summary>
    public static readonly string UpperBody = HumanoidLayout.Path(HumanBone.Chest);

    /// <summary>
    /// The gunman's controller. Parameters: int "State" (0 idle, 1 run); floats "SpeedThreshold", "SpeedMultiplier"
    /// (scales the run, negative runs backwards), "ReloadMultiplier" (scales the reloads); bools "IsAiming",
    /// "IsTwoHanded", "IsJoggingRight", "IsJoggingLeft"; triggers "Run", "Idle", "ReloadRight", "ReloadLeft",
    /// "ReloadTwoHanded", "RightReloadSwitchToEmpty", "LeftReloadSwitchToEmpty", "TwoHandedSwitchToEmpty".
    /// Layers: 0 locomotion; 1 aiming pose (upper body; "AimDualWield" is reached by direct play only, as the
    /// free-hand rigs normally raise the second arm); 2 breathing (additive); 3 right arm with
    /// "RightReloadFast2Guns"; 4 left arm with "LeftReloadFast2Guns"; 5 both arms with "ReloadTwoHanded" (weight 0).
    /// </summary>
    public static AnimatorController Gunman(GunmanClips clips)
    {
        var c = new AnimatorController("Gunman")
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("SpeedThreshold", AnimatorParameterType.Float)
            .AddParameter("SpeedMultiplier", AnimatorParameterType.Float, 1f)
            .AddParameter("ReloadMultiplier", AnimatorParameterType.Float, 1f)
            .AddParameter("IsAiming", AnimatorParameterType.Bool)
            .AddParameter("IsTwoHanded", AnimatorParameterType.Bool)
            .AddParameter("IsJoggingRight", AnimatorParameterType.Bool)
            .AddParameter("IsJoggingLeft", AnimatorParameterType.Bool);
        foreach (var trigger in (string[])["Run", "Idle", "ReloadRight", "ReloadLeft", "ReloadTwoHanded", "RightReloadSwitchToEmpty", "LeftReloadSwitchToEmpty", "TwoHandedSwitchToEmpty"])
            c.AddParameter(trigger, AnimatorParameterType.Trigger);

        var locomotion = c.AddLayer("Locomotion");
        locomotion.AddState("IDLE", clips.Idle);
        locomotion.AddState("RUN", clips.Run).SpeedParameter = "SpeedMultiplier";
        locomotion.AddState("JogLeft", clips.JogLeft).SpeedParameter = "SpeedMultiplier";
        locomotion.AddState("JogRight", clips.JogRight).SpeedParameter = "SpeedMultiplier";
        locomotion.AddAnyStateTransition("IDLE").When("State", AnimatorConditionMode.Equals, 0).FadeOver(0.15f);
        locomotion.AddAnyStateTransition("RUN").When("State", AnimatorConditionMode.Equals, 1)
            .When("IsJoggingLeft", AnimatorConditionMode.IfNot).When("IsJoggingRight", AnimatorConditionMode.IfNot).FadeOver(0.15f);
        locomotion.AddAnyStateTransition("JogLeft").When("State", AnimatorConditionMode.Equals, 1).When("IsJoggingLeft").FadeOver(0.15f);
        locomotion.AddAnyStateTransition("JogRight").When("State", AnimatorConditionMode.Equals, 1).When("IsJoggingRight").FadeOver(0.15f);
        locomotion.AddAnyStateTransition("RUN").When("Run").FadeOver(0.15f);
        locomotion.AddAnyStateTransition("IDLE").When("Idle").FadeOver(0.15f);

        var aim = c.AddLayer("Aim");
        aim.Mask = new BoneMask(UpperBody);
        aim.AddState("Relaxed");
        aim.AddState("AimOneHanded", clips.AimOneHanded);
        aim.AddState("AimTwoHanded", clips.AimTwoHanded);
        aim.AddState("AimDualWield", clips.AimDualWield);
        aim.AddAnyStateTransition("Relaxed").When("IsAiming", AnimatorConditionMode.IfNot).FadeOver(0.1f);
        aim.AddAnyStateTransition("AimOneHanded").When("IsAiming").When("IsTwoHanded", AnimatorConditionMode.IfNot).FadeOver(0.1f);
        aim.AddAnyStateTransition("AimTwoHanded").When("IsAiming").When("IsTwoHanded").FadeOver(0.1f);

        var breathing = c.AddLayer("Breathing", 0.5f);
        breathing.Blending = LayerBlending.Additive;
        breathing.AddState("Breathe", new PoseClipBuilder("Breathe", 3f, isLooping: true)
            .Rotate(HumanBone.Chest, (0f, 0f, 0f, 0f), (1.5f, -4f, 0f, 0f), (3f, 0f, 0f, 0f)).Build());

        AddReloadLayer(c, "RightArm", HumanBone.RightUpperArm, clips.RightReload, "ReloadRight", "RightReloadSwitchToEmpty", 1f);
        AddReloadLayer(c, "LeftArm", HumanBone.LeftUpperArm, clips.LeftReload, "ReloadLeft", "LeftReloadSwitchToEmpty", 1f);
        AddReloadLayer(c, "TwoHandedArms", HumanBone.Chest, clips.TwoHandedReload, "ReloadTwoHanded", "TwoHandedSwitchToEmpty", 0f);
        return c;
    }

    /// <summary>The boss's controller: int "BossAnimationState" picks "IDLE" (0), "RUN" (1) or "SHOOTING" (2); triggers "Run" and "Idle".</summary>
    public static AnimatorController Boss(BossClips clips)
    {
        var c = new AnimatorController("Boss")
            .AddParameter("BossAnimationState", AnimatorParameterType.Int)
            .AddParameter("Run", AnimatorParameterType.Trigger)
            .AddParameter("Idle", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("IDLE", clips.Idle);
        layer.AddState("RUN", clips.Run);
        layer.AddState("SHOOTING", clips.Shooting);
        string[] byNumber = ["IDLE", "RUN", "SHOOTING"];
        for (int i = 0; i < byNumber.Length; i++)
            layer.AddAnyStateTransition(byNumber[i]).When("BossAnimationState", AnimatorConditionMode.Equals, i).FadeOver(0.15f);
        layer.AddAnyStateTransition("RUN").When("Run").FadeOver(0.15f);
        layer.AddAnyStateTransition("IDLE").When("Idle").FadeOver(0.15f);
        return c;
    }

    private static void AddReloadLayer(AnimatorController c, string name, HumanBone maskRoot, AnimationClip clip, string trigger, string toEmpty, float weight)
    {
        var layer = c.AddLayer(name, weight);
        layer.Mask = new BoneMask(HumanoidLayout.Path(maskRoot));
        layer.AddState("Empty");
        var reload = layer.AddState(clip.Name, clip);
        reload.SpeedParameter = "ReloadMultiplier";
        layer.AddAnyStateTransition(clip.Name).When(trigger).FadeOver(0.1f);
        reload.AddTransition("Empty").When(toEmpty).FadeOver(0.15f);
    }
}
