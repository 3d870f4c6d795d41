/// <summary>A manager slot with no behaviour of its own; scenes may place it to hold debugging helpers.</summary>
public class FwCDebugManager : FwCSingleton<FwCDebugManager>
{
}
