using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>A unit's hit-point bar: a filled image above the unit.</summary>
public sealed class HpBarElement : SceneComponent
{
    /// <summary>The filled image (authored).</summary>
    public Image? FillImage { get; set; }

    /// <summary>Shows or hides the bar's object.</summary>
    public void Toggle(bool toggle) => SceneObject.SetActive(toggle);

    /// <summary>Sets the fill fraction, 0 to 1.</summary>
    public void Fill(float amount)
    {
        if (FillImage is not null)
            FillImage.FillAmount = Math.Clamp(amount, 0f, 1f);
    }
}
