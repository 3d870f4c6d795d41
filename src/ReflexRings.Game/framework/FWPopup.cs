/// <summary>A panel with four button events; the popup's buttons are bound to the click operations.</summary>
public class FWPopup : FWPaneal
{
    public delegate void PopUpEvent();

    public event PopUpEvent? Yes;

    public event PopUpEvent? No;

    public event PopUpEvent? Ok;

    public event PopUpEvent? Cancel;

    /// <summary>Runs the handlers of <see cref="Yes"/> in the order they were added.</summary>
    public void ClickYes() => Yes?.Invoke();

    /// <summary>Runs the handlers of <see cref="No"/> in the order they were added.</summary>
    public void ClickNo() => No?.Invoke();

    /// <summary>Runs the handlers of <see cref="Ok"/> in the order they were added.</summary>
    public void ClickOk() => Ok?.Invoke();

    /// <summary>Runs the handlers of <see cref="Cancel"/> in the order they were added.</summary>
    public void ClickCancel() => Cancel?.Invoke();
}
