using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;

namespace Quillmoor.App.Demos;

/// <summary>
/// One figure of the characters demo: plays the clip of the demo's step (replaying one-shot clips after a short
/// hold so they keep showing), names it above its head, and can drop as a rag doll.
/// </summary>
internal sealed class CharacterFigure : SceneComponent
{
    /// <summary>Seconds a one-shot clip holds its last pose before it plays again.</summary>
    public const float Hold = 0.6f;

    public const string LimpLabel = "RAG DOLL";

    private float _endedAt = -1f;

    public ClipPlayer Player { get; set; } = null!;

    /// <summary>The animated figure, hidden while the rag doll lies in its place.</summary>
    public SceneObject Model { get; set; } = null!;

    public RagdollBehaviour Ragdoll { get; set; } = null!;

    /// <summary>The clip's name over the figure's head.</summary>
    public WorldText ClipLabel { get; set; } = null!;

    public bool IsLimp { get; private set; }

    /// <summary>Animation events the clips fired on the figure (attacks' hits and ends).</summary>
    public int EventsHeard { get; private set; }

    /// <summary>Plays the clip of <paramref name="step"/>, wrapping round this figure's own clips.</summary>
    public void PlayStep(int step)
    {
        if (IsLimp || Player.Clips.Count == 0)
            return;
        var clip = Player.Clips[CharactersDemoDriver.Wrap(step, Player.Clips.Count)];
        Player.Play(clip.Name);
        ClipLabel.Text = clip.Name;
        _endedAt = -1f;
    }

    /// <summary>Drops as a rag doll from the pose of the playing clip, pushed away from <paramref name="from"/>.</summary>
    public void GoLimp(Vector3 from)
    {
        if (IsLimp || Player.CurrentClip is not { } clip)
            return;
        IsLimp = true;
        float normalized = clip.Length > 0f ? Player.Time / clip.Length : 0f;
        Player.Stop();
        Model.SetActive(false);
        Ragdoll.SceneObject.SetActive(true);
        Ragdoll.EnableRagdollWithAnimation(from, clip.Name, normalized);
        ClipLabel.Text = LimpLabel;
    }

    protected override void Update()
    {
        if (IsLimp || Player.IsPlaying || Player.CurrentClip is not { } clip)
            return;
        if (_endedAt < 0f)
            _endedAt = Time.GameTime;
        else if (Time.GameTime - _endedAt >= Hold)
        {
            Player.Play(clip.Name);
            _endedAt = -1f;
        }
    }

    // The enemies' attack clips call these at their strike and at their end.
    public void OnAnimationHit() => EventsHeard++;

    public void OnAnimationHitRanged() => EventsHeard++;

    public void OnAnimationEnded() => EventsHeard++;
}
