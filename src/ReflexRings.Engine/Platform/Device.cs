using System.Globalization;
using System.Net.NetworkInformation;

namespace ReflexRings.Engine;

/// <summary>Device queries and settings: platform, language, network, screen, sleep and orientation.</summary>
public sealed class Device
{
    private SystemLanguage? _languageOverride;

    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    /// <summary>The system language: the override when one is set, else the OS culture's.</summary>
    public SystemLanguage SystemLanguage
    {
        get => _languageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => _languageOverride = value;
    }

    internal void ClearLanguageOverride() => _languageOverride = null;

    /// <summary>Overrides the reachability the device reports; null asks the OS.</summary>
    internal NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability InternetReachability =>
        ReachabilityOverride ?? (NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ViaLocalAreaNetwork
            : NetworkReachability.NotReachable);

    /// <summary>The drawable size in pixels, set by the host.</summary>
    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    internal static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsDesktop;
        }

        if (OperatingSystem.IsMacOS())
        {
            return RuntimePlatform.MacDesktop;
        }

        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhone;
        }

        return RuntimePlatform.LinuxDesktop;
    }

    internal static SystemLanguage FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ko" => SystemLanguage.Korean,
        "en" => SystemLanguage.English,
        "ja" => SystemLanguage.Japanese,
        "zh" => SystemLanguage.Chinese,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "es" => SystemLanguage.Spanish,
        "iv" => SystemLanguage.Unknown,
        _ => SystemLanguage.Other,
    };

    /// <summary>Reads a language code such as "ko" or "en" as given on a command line.</summary>
    internal static SystemLanguage FromCode(string code) => FromCulture(CultureInfo.GetCultureInfo(code));
}
