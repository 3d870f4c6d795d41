/*
 * Calls the static FwCSetting setters and reads the result back from the headless host's clock and
 * device, or from the setting itself for the screen rate.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class SettingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The rate is static and outlives the host. The read-back test expects 0 before it stores
        // anything, so a rate left behind would break it.
        FwCSetting.SetScreenRate(0f);
        _host.Dispose();
    }

    [Fact]
    public void SetFrameRate_switches_vertical_sync_off_and_paces_to_the_rate()
    {
        FwCSetting.SetFrameRate(120);
        Assert.Equal((0, 120), (_host.World.Clock.VSyncCount, _host.World.Clock.TargetFrameRate));
    }

    [Fact]
    public void SetNeverSleep_only_ever_switches_sleep_off()
    {
        FwCSetting.SetNeverSleep(false);
        Assert.Equal(SleepTimeout.SystemSetting, _host.World.Device.SleepTimeout);

        // Passing false after true leaves NeverSleep in place; it does not bring the system
        // setting back.
        FwCSetting.SetNeverSleep(true);
        FwCSetting.SetNeverSleep(false);
        Assert.Equal(SleepTimeout.NeverSleep, _host.World.Device.SleepTimeout);
    }

    [Fact]
    public void SetScreenOrientation_sets_the_devices_orientation()
    {
        FwCSetting.SetScreenOrientation(ScreenOrientation.LandscapeLeft);
        Assert.Equal(ScreenOrientation.LandscapeLeft, _host.World.Device.Orientation);
    }

    [Fact]
    public void The_screen_rate_reads_back_what_was_stored()
    {
        Assert.Equal(0f, FwCSetting.GetScreenRate());
        FwCSetting.SetScreenRate(1920f / 1080f);
        Assert.Equal(1920f / 1080f, FwCSetting.GetScreenRate());
    }
}
