namespace ReflexRings.Engine;

/// <summary>
/// What a load asks for. The game asks for plain adverts, so it carries no keywords, targeting or extras;
/// it exists so that every load names its request, as an advertising network expects.
/// </summary>
public sealed class AdvertRequest
{
}
