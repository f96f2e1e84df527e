/*
 * Checks the recording format by writing frames to memory, reading them back and comparing, then
 * by spoiling the bytes and looking at how the reader answers. Frames supplies one frame list
 * covering the kinds of input, Write turns frames and periodic state checks into a byte array, and
 * ReadAll drains a reader over such an array. Describe turns a frame into text so that two frames
 * can be compared by content. The damage tests start from a good file built by Write and accept
 * only RecordingException as a refusal.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Recording;

/// <summary>Frames written by the recording writer read back exactly, and bad files are refused with a message.</summary>
public sealed class RecordingFormatTests
{
    /// <summary>
    /// Builds a new header on each call from fixed values, so a test can compare what was read with
    /// a second call's result. The two StateParts stand in the same order as the names and values
    /// of the snapshots that Write passes to WriteCheck.
    /// </summary>
    internal static RecordingHeader Header(string version = "test-1") => new()
    {
        GameVersion = version,
        Seed = 42,
        Width = 1280,
        Height = 720,
        StartScene = "Menu",
        Clock = new DateTime(2026, 12, 22, 12, 0, 0),
        StateParts = ["scene", "score"],
        KeyNames = Enum.GetNames<Key>(),
        Settings = new Dictionary<string, string> { ["camera-permission"] = "deny" },
        Preferences = [new("coins", 60), new("dailyrewarddate", "2026/12/22")],
        GamesProfile = "{}"u8.ToArray(),
    };

    /// <summary>
    /// With no fill the frame is idle: it carries only its frame time, 1/60 s unless the caller
    /// gives another.
    /// </summary>
    private static FrameInput Frame(Action<FrameInput>? fill = null, float dt = 1f / 60)
    {
        var f = new FrameInput { DeltaTime = dt };
        fill?.Invoke(f);
        return f;
    }

    // Frames with every kind of input, idle runs between them and a frame time that changes.
    private static List<FrameInput> Frames() =>
    [
        Frame(),
        Frame(),
        Frame(f => f.Touches.Add(new Touch(0, new(100.5f, 200), Vector2.Zero, TouchPhase.Began))),
        Frame(f => f.Touches.Add(new Touch(0, new(110.25f, 190), new(9.75f, -10), TouchPhase.Moved)), dt: 0.0171f),
        Frame(f => f.Touches.Add(new Touch(0, new(110.25f, 190), Vector2.Zero, TouchPhase.Stationary))),
        Frame(f =>
        {
            // One finger lifts while another is down in the same frame, so ids, phases and the
            // order of touches within a frame must survive.
            f.Touches.Add(new Touch(0, new(110.25f, 190), Vector2.Zero, TouchPhase.Ended));
            f.Touches.Add(new Touch(1, new(5, 5), new(0.5f, 0.25f), TouchPhase.Moved));
        }),
        Frame(f => { f.Pointer = (new Vector2(3, 4), true); f.Scroll = new(0, -2); }),
        Frame(f => f.Pointer = (null, true)),
        Frame(f => { f.KeysPressed.AddRange([Key.W, Key.Escape]); f.KeysReleased.Add(Key.Escape); }),
        Frame(f => f.KeysReleased.Add(Key.W)),
        Frame(f => { f.Resize = (800, 600); f.Look = new(-3, 2.5f); }),
        Frame(f => f.Actions.AddRange([HostAction.Pause, HostAction.Resume, HostAction.SignInAccepted, HostAction.ShareClose])),
        Frame(f => f.Clock = new DateTime(2026, 12, 23, 0, 0, 1)),
        Frame(),
        Frame(),
        Frame(dt: 0.1f),
    ];

    /// <summary>
    /// With the defaults a block holds 4 frames and a check comes every 5, so checks also fall
    /// inside blocks and not just at their ends. The 16 frames of Frames() give checks after frames
    /// 5, 10 and 15.
    /// </summary>
    private static byte[] Write(IEnumerable<FrameInput> frames, RecordingHeader? header = null, bool finish = true, int framesPerBlock = 4, int checkEvery = 5)
    {
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, header ?? Header(), framesPerBlock);
        var n = 0;
        foreach (var f in frames)
        {
            writer.WriteFrame(f);
            // The count goes up before the test, so a check is written after the frame it
            // describes. The second value is n * 10: the check at frame 10 carries [7, 100].
            if (++n % checkEvery == 0) writer.WriteCheck(new StateSnapshot(n, ["scene", "score"], [7, n * 10]));
        }
        // Finish writes the end mark; Dispose alone leaves it out, yet the frames written so far
        // can still be read.
        if (finish) writer.Finish();
        else writer.Dispose();
        // ToArray works on a MemoryStream that has been closed, so it does not matter whether the
        // writer closed it.
        return stream.ToArray();
    }

    /// <summary>
    /// Opens and reads to the end in one call, so a refusal by Open and one by a later Next both
    /// reach the caller's Assert.Throws. Next returns null when there is nothing more to read.
    /// </summary>
    private static List<object> ReadAll(byte[] bytes)
    {
        var reader = RecordingReader.Open(new MemoryStream(bytes));
        var items = new List<object>();
        while (reader.Next() is { } item) items.Add(item);
        return items;
    }

    /// <summary>
    /// Lists inside two frames would not compare equal by reference, so they are joined in order as
    /// text. The R format keeps the exact float and O keeps the clock to its last tick.
    /// </summary>
    private static string Describe(FrameInput f) =>
        $"{f.DeltaTime:R} {f.Resize} {f.Pointer} {f.Scroll} {f.Look} {f.Clock:O} [{string.Join(",", f.Touches)}] " +
        $"+[{string.Join(",", f.KeysPressed)}] -[{string.Join(",", f.KeysReleased)}] [{string.Join(",", f.Actions)}]";

    [Fact]
    public void Every_kind_of_input_reads_back_exactly_with_the_checks_between_the_frames()
    {
        var frames = Frames();

        var reader = RecordingReader.Open(new MemoryStream(Write(frames)));
        var items = new List<object>();
        while (reader.Next() is { } item) items.Add(item);

        Assert.Equal(Header().Settings, reader.Header.Settings);
        Assert.Equal(Header().Preferences, reader.Header.Preferences);
        Assert.Equal((42, 1280, 720, "Menu", "test-1"), (reader.Header.Seed, reader.Header.Width, reader.Header.Height, reader.Header.StartScene, reader.Header.GameVersion));
        // Checks and the end mark are filtered out here; their places among the frames are tested
        // separately below.
        Assert.Equal(frames.Select(Describe), items.OfType<FrameInput>().Select(Describe));
        Assert.Equal([5L, 10L, 15L], items.OfType<StateCheck>().Select(c => c.Frame));
        // The second check is the one at frame 10, hence 10 * 10 = 100.
        Assert.Equal([7L, 100L], items.OfType<StateCheck>().ElementAt(1).Values);
        // Each check follows its own frame.
        Assert.IsType<StateCheck>(items[5]);
        // The end mark comes last and carries the number of frames, 16, without counting the
        // checks.
        Assert.Equal(new RecordingEnd(frames.Count), items[^1]);
        Assert.True(reader.Complete);
    }

    [Fact]
    public void Idle_frames_cost_almost_nothing()
    {
        // 3600 frames make 120 blocks of 30 and 60 checks. Taking away the length of a one-frame
        // file leaves out the header and end mark, so the limit of 1500 bytes concerns the frames
        // and checks alone.
        var idle = Write(Enumerable.Range(0, 3600).Select(_ => Frame()), framesPerBlock: 30, checkEvery: 60);
        var empty = Write([Frame()], framesPerBlock: 30, checkEvery: 60);

        // A minute of frames with no input: an idle run and its block's frame (9 bytes) per block, a check (7) a second.
        Assert.True(idle.Length - empty.Length < 120 * 9 + 60 * 7, $"{idle.Length - empty.Length} bytes");
    }

    [Fact]
    public void A_recording_stopped_without_its_end_mark_reads_to_its_last_block()
    {
        var items = ReadAll(Write(Frames(), finish: false));

        // The 16 frames fill whole blocks of 4, and none may be lost for want of the end mark.
        Assert.Equal(Frames().Count, items.OfType<FrameInput>().Count());
        Assert.DoesNotContain(items, i => i is RecordingEnd);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles()
    {
        // Works on a copy and flips a single bit, so the byte is certain to differ from what it
        // was, whatever its value.
        static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x20; return c; }
        // The positions follow the file layout: byte 8 holds the format number, byte 16 is covered
        // by the header's checksum and the byte 12 from the end by a later one. A change of layout
        // means choosing them again. The third item is only a part of the expected message.
        return new()
        {
            { "empty", _ => [], "empty" },
            { "foreign", _ => "PK\x03\x04 not ours at all"u8.ToArray(), "not a Gulpmoor recording" },
            { "other format", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; }, "format 9; this game reads format 1" },
            { "cut in the header", b => b[..20], "cut off" },
            { "cut in a block", b => b[..^7], "cut off" },
            { "changed byte in the header", b => Flip(b, 16), "checksum" },
            { "changed byte in a block", b => Flip(b, b.Length - 12), "checksum" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_cut_or_foreign_file_is_refused_with_a_message(string what, Func<byte[], byte[]> spoil, string message)
    {
        var bytes = spoil(Write(Frames()));

        var e = Assert.Throws<RecordingException>(() => ReadAll(bytes));

        Assert.Contains(message, e.Message);
        // The name serves to tell the cases apart in the test report; reading it here keeps the
        // theory parameter in use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Random_damage_anywhere_is_refused_or_read_but_never_throws_anything_else()
    {
        var good = Write(Frames());
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            var bad = (byte[])good.Clone();
            // Overwrites one to three bytes. A new value may equal the old one or the same place
            // may be hit twice, so a file can come through unchanged, and reading it without an
            // exception is a valid result.
            for (var k = random.Next(1, 4); k > 0; k--) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            // About a third of the files are also cut, to any length from 0 to one byte short of
            // the whole.
            if (random.Next(3) == 0) bad = bad[..random.Next(bad.Length)];
            // Only RecordingException is caught, so an index, overflow or end-of-stream exception
            // from the reader would fail the test.
            try { ReadAll(bad); }
            catch (RecordingException) { }
        }
    }
}
