using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// Where the simulated adverts sit on the 720 × 1280 canvas. The service hit-tests against it and the
/// host draws from it, so what the player sees and what a press hits are the same rectangles.
/// </summary>
public static class AdvertLayout
{
    /// <summary>The height the service chooses for a smart banner: a slim strip that leaves the game's bottom buttons clear.</summary>
    public const float BannerHeight = 54f;

    /// <summary>The close button of a full-screen advert, top right, in canvas units.</summary>
    public static readonly (Vector2 Min, Vector2 Max) CloseButton = (new Vector2(540f, 40f), new Vector2(690f, 110f));

    /// <summary>Whether a canvas point lies on the close button.</summary>
    public static bool OnCloseButton(Vector2 point) =>
        point.X >= CloseButton.Min.X && point.X <= CloseButton.Max.X && point.Y >= CloseButton.Min.Y && point.Y <= CloseButton.Max.Y;
}
