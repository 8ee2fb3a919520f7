using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Settings;

namespace SketchSquad.Runtime.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Log.ToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    string SettingsFile => Path.Combine(_folder, SettingsStore.FileName);

    /// <summary>Accepts a few bytes, then fails as a full disk would.</summary>
    sealed class FailingStream(int bytesBeforeFailure) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => Fail(count);
        public override void Write(ReadOnlySpan<byte> buffer) => Fail(buffer.Length);

        void Fail(int count)
        {
            if (Length + count > bytesBeforeFailure) throw new IOException("no space left on device");
            base.Write(new byte[count]);
        }
    }

    [Fact]
    public void Values_survive_a_new_store_and_kinds_do_not_mix()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("CurrentLevel", 7);
        store.SetText("FirstRunDate", "2026-12-22 20:35:49 \"quoted\" ü");
        store.SetInt("IsVibrationOn", 0);
        store.SetInt("Gone", 1);
        store.Delete("Gone");

        var reopened = new SettingsStore(_folder);

        Assert.Equal(7, reopened.GetInt("CurrentLevel"));
        Assert.Equal("2026-12-22 20:35:49 \"quoted\" ü", reopened.GetText("FirstRunDate"));
        Assert.Equal(0, reopened.GetInt("IsVibrationOn", 1));
        Assert.Equal(1, reopened.GetInt("Missing", 1));
        Assert.False(reopened.Has("Gone"));
        // An integer asked for as a text, or the reverse, gives the default.
        Assert.Equal("none", reopened.GetText("CurrentLevel", "none"));
        Assert.Equal(-1, reopened.GetInt("FirstRunDate", -1));
    }

    [Fact]
    public void Setting_a_key_to_the_other_kind_replaces_it()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("Score", 12);
        store.SetText("Score", "12.5");

        var reopened = new SettingsStore(_folder);

        Assert.Equal("12.5", reopened.GetText("Score"));
        Assert.Equal(-1, reopened.GetInt("Score", -1));
    }

    [Fact]
    public void Delete_all_empties_the_file_too()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("A", 1);
        store.SetText("B", "b");

        store.DeleteAll();

        var reopened = new SettingsStore(_folder);
        Assert.False(reopened.Has("A"));
        Assert.False(reopened.Has("B"));
    }

    [Fact]
    public void Listeners_hear_every_key_changed_after_the_change_is_made()
    {
        var store = new SettingsStore(_folder);
        var heard = new List<(string, int)>();
        store.Changed += key => heard.Add((key, store.GetInt(key, -1)));

        store.SetInt("A", 1);
        store.SetText("B", "b");
        store.Delete("A");
        store.Delete("Missing");
        store.SetInt("C", 3);
        store.DeleteAll();

        Assert.Equal([("A", 1), ("B", -1), ("A", -1), ("C", 3), ("C", -1), ("B", -1)], heard);
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("CurrentLevel", 1);
        store.SetInt("CurrentLevel", 2);

        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal(2, new SettingsStore(_folder).GetInt("CurrentLevel"));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_intact()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("CurrentLevel", 4);
        string before = File.ReadAllText(SettingsFile);
        store.OpenTemporaryFile = path =>
        {
            File.WriteAllText(path, "{\"ints\":{\"Curr"); // what a half-written file would hold
            return new FailingStream(10);
        };
        using var log = Log.Record();

        bool written = store.SetInt("CurrentLevel", 5);

        Assert.False(written);
        Assert.Equal(before, File.ReadAllText(SettingsFile));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SettingsFile));
        Assert.Equal(5, store.GetInt("CurrentLevel")); // still in play for this session
        Assert.Equal(4, new SettingsStore(_folder).GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"CurrentLevel\":3")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"CurrentLevel\":\"three\"}}")]
    [InlineData("{\"ints\":{\"CurrentLevel\":3000000000}}")]
    [InlineData("{\"texts\":{\"FirstRunDate\":5}}")]
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, content);
        using var log = Log.Record();

        var store = new SettingsStore(_folder);

        Assert.Equal(0, store.GetInt("CurrentLevel"));
        Assert.False(File.Exists(SettingsFile));
        var aside = Assert.Single(Directory.GetFiles(_folder));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(_folder));
        Assert.Contains(SettingsFile, warning.Message);
        Assert.Contains(aside, warning.Message);
    }

    [Fact]
    public void A_second_corrupt_file_never_overwrites_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, "first");
        _ = new SettingsStore(_folder);
        File.WriteAllText(SettingsFile, "second");

        var store = new SettingsStore(_folder);
        store.SetInt("CurrentLevel", 1);

        var kept = Directory.GetFiles(_folder).Where(f => f != SettingsFile).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }
    // A file with a readable value beside a faulty one: every readable value is kept, the faulty file is kept aside.
    [Theory]
    [InlineData("\uFEFF{\"ints\":{\"CurrentLevel\":3,\"IsVibrationOn\":0},\"texts\":{\"FirstRunDate\":\"d\"}}", false)]
    [InlineData("{\"ints\":{\"CurrentLevel\":3,\"IsVibrationOn\":0,\"Broken\":\"off\"},\"texts\":{\"FirstRunDate\":\"d\"}}", true)]
    [InlineData("{\"ints\":{\"CurrentLevel\":3,\"IsVibrationOn\":0,\"Huge\":3000000000},\"texts\":{\"FirstRunDate\":\"d\"}}", true)]
    [InlineData("{\"ints\":{\"CurrentLevel\":3,\"IsVibrationOn\":0},\"texts\":{\"FirstRunDate\":\"d\",\"Name\":5}}", true)]
    [InlineData("\uFEFF{\"ints\":{\"CurrentLevel\":3,\"IsVibrationOn\":0,\"Broken\":1.5},\"texts\":{\"FirstRunDate\":\"d\"}}", true)]
    public void Every_readable_value_survives_a_faulty_neighbour(string content, bool keptAside)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, content);

        var store = new SettingsStore(_folder);
        var again = new SettingsStore(_folder);

        foreach (var read in new[] { store, again })
        {
            Assert.Equal(3, read.GetInt("CurrentLevel", -1));
            Assert.Equal(0, read.GetInt("IsVibrationOn", -1));
            Assert.Equal("d", read.GetText("FirstRunDate"));
        }
        var aside = Directory.GetFiles(_folder).Where(f => f != SettingsFile).ToArray();
        if (keptAside) Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(Assert.Single(aside)));
        else Assert.Empty(aside);
    }

    [Theory]
    [InlineData(SettingsStore.FileName)]
    [InlineData(SettingsStore.FileName + ".tmp")]
    public void A_link_in_the_folder_is_never_followed_out_of_it(string linkName)
    {
        Directory.CreateDirectory(_folder);
        string outside = _folder + "-outside.json";
        File.WriteAllText(outside, "{\"ints\":{\"CurrentLevel\":42}}");
        try
        {
            File.CreateSymbolicLink(Path.Combine(_folder, linkName), outside);

            var store = new SettingsStore(_folder);
            store.SetInt("CurrentLevel", 5);

            Assert.Equal("{\"ints\":{\"CurrentLevel\":42}}", File.ReadAllText(outside));
            Assert.Null(new FileInfo(SettingsFile).LinkTarget);
            Assert.Equal(5, new SettingsStore(_folder).GetInt("CurrentLevel"));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
