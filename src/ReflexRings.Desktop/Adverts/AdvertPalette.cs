using Raylib_cs;

namespace ReflexRings.Desktop.Adverts;

/// <summary>
/// The simulated adverts' colours: a light, neutral look with a yellow "AD" badge, deliberately unlike the
/// game's dark panels, so nobody takes an advert for part of the game.
/// </summary>
internal static class AdvertPalette
{
    public static readonly Color Backdrop = new(12, 14, 22, 255);
    public static readonly Color Card = new(246, 246, 250, 255);
    public static readonly Color CardShade = new(222, 224, 234, 255);
    public static readonly Color Ink = new(28, 30, 40, 255);
    public static readonly Color InkDim = new(104, 108, 128, 255);
    public static readonly Color Badge = new(255, 200, 61, 255);
    public static readonly Color BannerFace = new(238, 239, 244, 255);
    public static readonly Color BannerEdge = new(255, 200, 61, 255);
    public static readonly Color Art1 = new(64, 140, 255, 255);
    public static readonly Color Art2 = new(255, 120, 92, 255);
    public static readonly Color Art3 = new(72, 196, 140, 255);
    public static readonly Color Track = new(210, 212, 224, 255);
    public static readonly Color Close = new(255, 255, 255, 255);
    public static readonly Color CloseWaiting = new(46, 50, 66, 255);
    public static readonly Color OnDark = new(236, 238, 246, 255);
    public static readonly Color OnDarkDim = new(150, 156, 180, 255);
}
