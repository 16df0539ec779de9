/*
 * Checks what the host's platform object lets out of the program: which addresses OpenUri opens,
 * what happens when the system has no program to open one, and how the offline option affects
 * reachability. Each test makes its own quiet headless host and reads results from the return
 * value, OpenedUris and the log.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class PlatformTests
{
    /// <summary>
    /// Among store addresses, an id is accepted only with a dot and without spaces or shell
    /// characters; other schemes are refused outright.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=town.toybox.play", true)]
    [InlineData("market://details?id=", false)]
    [InlineData("market://details?id=nodots", false)]
    [InlineData("market://details?id=a.b;rm -rf ~", false)]
    [InlineData("market://details?id=a.b --new-window", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_store_pages_of_valid_package_names_are_opened(string uri, bool opened)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        Assert.Equal(opened, host.Platform.OpenUri(uri));
        // The returned flag and the record must agree: a refused address leaves the record empty.
        Assert.Equal(opened ? new[] { uri } : Array.Empty<string>(), host.Platform.OpenedUris);
        if (!opened) Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("refused"));
    }

    [Fact]
    public void A_store_page_the_system_has_no_opener_for_is_reported_as_not_opened()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Platform.LaunchExternally = true;
        // PATH belongs to the whole process, so it is saved here and put back in the finally block
        // even when the assertion fails. A null value is restored as unset.
        var path = Environment.GetEnvironmentVariable("PATH");
        var empty = Directory.CreateTempSubdirectory("no-opener-").FullName;
        try
        {
            Environment.SetEnvironmentVariable("PATH", empty);
            Assert.False(host.Platform.OpenUri("market://details?id=town.toybox.play"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(empty);
        }
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("cannot open market://"));
    }

    [Fact]
    public void Offline_forces_the_network_unreachable_whatever_the_interfaces_say()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Offline = true });
        // The two settings are made to disagree, which shows that Offline wins over the override.
        host.Platform.ReachabilityOverride = true;
        Assert.False(host.Platform.IsNetworkReachable);
    }
}
