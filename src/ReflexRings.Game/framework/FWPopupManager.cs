/// <summary>A manager slot with no behaviour of its own, kept for scenes that place popups under it.</summary>
public class FWPopupManager : FwCSingleton<FWPopupManager>
{
}
