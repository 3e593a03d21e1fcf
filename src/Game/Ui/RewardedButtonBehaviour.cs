using Quillmoor.Engine;

namespace Quillmoor.Game.Ui;

/// <summary>Marks a button that asks for a rewarded video.</summary>
public sealed class RewardedButtonBehaviour : SceneComponent
{
}
