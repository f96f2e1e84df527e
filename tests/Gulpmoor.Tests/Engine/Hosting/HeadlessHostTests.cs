/*
 * Covers what a headless host does with its data folder, its links and its clock. A folder passed
 * in outlives the host, while one the host makes for itself is deleted on Dispose. Time moves only
 * when a step method is called, by FrameTime for each frame.
 */
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void File_preferences_in_the_data_folder_survive_a_new_host()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gulpmoor-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(new HeadlessOptions { DataFolder = folder, FilePreferences = true }))
            {
                first.Preferences.SetInt("coins", 30);
                first.Preferences.Save();
            }
            // The first host is disposed by now, so the value can only come from the file. This
            // host is disposed when the try block ends, before the folder is deleted.
            using var second = new HeadlessHost(new HeadlessOptions { DataFolder = folder, FilePreferences = true });
            Assert.Equal(30, second.Preferences.GetInt("coins"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_temporary_data_folder_is_removed_with_the_host()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            // The path is copied out because it is needed after the host is gone.
            folder = host.DataFolder;
            host.Device.WriteAllBytes(Path.Combine(host.Device.TemporaryCachePath, "shot.png"), [1, 2, 3]);
            Assert.True(File.Exists(Path.Combine(folder, "cache", "shot.png")));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Links_the_desktop_would_refuse_are_kept_apart()
    {
        using var host = new HeadlessHost();
        host.Device.OpenUrl("mailto:hello@example.org");
        host.Device.OpenUrl("market://details?id=x");
        Assert.Equal(["mailto:hello@example.org"], host.Device.OpenedUrls);
        Assert.Equal("market://details?id=x", Assert.Single(host.Device.RejectedUrls).Url);
    }

    [Fact]
    public void Step_until_reports_whether_the_condition_came_in_time()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.5f });
        Assert.True(host.StepUntil(() => host.World.Time.FrameCount == 3, maxSeconds: 5));
        Assert.False(host.StepUntil(() => false, maxSeconds: 2));
        // 3 frames, then 2 s at 0.5 s a frame until the time runs out, make 7; the 1.5 s below add
        // 3.
        Assert.Equal(7, host.World.Time.FrameCount);
        host.StepSeconds(1.5f);
        Assert.Equal(10, host.World.Time.FrameCount);
    }
}
