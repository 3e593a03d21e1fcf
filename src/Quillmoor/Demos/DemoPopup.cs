using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Quillmoor.App.Demos;

/// <summary>A dialog of the navigation demo: its confirm button closes it with success, its close button without.</summary>
internal sealed class DemoPopup : PopupView
{
    private readonly Action _onConfirm;

    public DemoPopup() => _onConfirm = Confirm;

    public Button? ConfirmButton { get; set; }

    protected override void Awake() => ConfirmButton?.OnClick.AddListener(_onConfirm);

    public override bool OpenPopup(ZettaNavigation.Models.PopupParams popupParams)
    {
        IsSuccess = false;
        return base.OpenPopup(popupParams);
    }

    private void Confirm()
    {
        if (!ReferenceEquals(Nav.Popup?.ActiveView, this))
            return;
        IsSuccess = true;
        Nav.Popup?.Close();
    }
}
