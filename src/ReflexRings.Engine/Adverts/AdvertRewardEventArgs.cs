namespace ReflexRings.Engine;

/// <summary>What a rewarded video granted: an amount of a reward type.</summary>
public sealed class AdvertRewardEventArgs : EventArgs
{
    internal AdvertRewardEventArgs(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    /// <summary>How much of the reward was earned.</summary>
    public double Amount { get; }

    /// <summary>The reward's type, as the service names it.</summary>
    public string Type { get; }
}
