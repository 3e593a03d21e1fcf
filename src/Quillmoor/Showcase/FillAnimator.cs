using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Showcase;

/// <summary>Sweeps an image's fill from 0 to 1 over a period and shows the percentage.</summary>
internal sealed class FillAnimator : SceneComponent
{
    public Image? Image { get; set; }
    public Text? Label { get; set; }
    public float Period { get; set; } = 4f;
    public float Phase { get; set; }

    protected override void Update()
    {
        if (Image is null)
            return;
        float t = (Time.GameTime / Period + Phase) % 1f;
        Image.FillAmount = t;
        if (Label is not null)
            Label.Value = $"{(int)(t * 100f)}%";
    }
}
