namespace ReflexRings.Engine;

public sealed partial class World
{
    private AdvertService? _adverts;

    /// <summary>The simulated advertising service; made on first use, stepped by the frame once made.</summary>
    public AdvertService Adverts => _adverts ??= new AdvertService(this);
}
