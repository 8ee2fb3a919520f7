using System.Runtime.InteropServices;
using SketchSquad.Desktop.Audio;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Desktop.Tests.Audio;

/// <summary>
/// The real audio device of this machine. It runs alone: it borrows the process's output streams to catch what
/// the native libraries print.
/// </summary>
[Collection(nameof(SoundPlayerTests))]
public class SoundPlayerTests
{
    [CollectionDefinition(nameof(SoundPlayerTests), DisableParallelization = true)]
    public sealed class RunAlone;

    [Fact]
    public void Opening_playing_and_closing_print_nothing_and_without_a_device_nothing_plays()
    {
        var queue = new SoundQueue();
        long frame = 1;
        var sound = new SoundFacility(queue, () => frame);
        bool ready = false;
        string? summary = "";

        string printed = NativeOutput.Capture(() =>
        {
            using var player = SoundPlayer.Open(queue);
            ready = player.IsReady;
            foreach (var kind in Enum.GetValues<SoundKind>()) sound.Play(kind);
            player.Update();
            frame = 2;
            sound.Play(SoundKind.Death);
            player.Update();
            summary = player.Summary();
        });

        Assert.Equal("", printed);
        // Drained either way: a device-less window does not pile requests up.
        Assert.Equal(0, queue.Drain(new SoundRequest[1]));
        if (!ready) Assert.Null(summary);
        else Assert.StartsWith("sound: ", summary);
    }

    /// <summary>Points the process's standard output and error at a file for the length of a call.</summary>
    static class NativeOutput
    {
        public static string Capture(Action action)
        {
            string file = Path.GetTempFileName();
            int target = open(file, 1 /* write only */);
            Assert.True(target >= 0);
            int savedOut = dup(1), savedError = dup(2);
            Console.Out.Flush();
            Console.Error.Flush();
            dup2(target, 1);
            dup2(target, 2);
            try
            {
                action();
            }
            finally
            {
                Console.Out.Flush();
                Console.Error.Flush();
                fflush(IntPtr.Zero);
                dup2(savedOut, 1);
                dup2(savedError, 2);
                close(savedOut);
                close(savedError);
                close(target);
            }
            string text = File.ReadAllText(file);
            File.Delete(file);
            return text;
        }

        [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
        [DllImport("libc")] static extern int dup(int fd);
        [DllImport("libc")] static extern int dup2(int from, int to);
        [DllImport("libc")] static extern int close(int fd);
        [DllImport("libc")] static extern int fflush(IntPtr stream);
    }
}
