/*
 * Exercises the ghost recorder from sampling to saving and loading, checking both its state and
 * the files it leaves. A recording runs from StartRecording through Record calls to
 * FinishRecording, whose outcome is in LastSave as soon as it returns. BuildFileNamesForLevel then
 * loads and sorts a level's ghosts, which are read by index. Each test has its own fixture, and
 * time moves only when a test steps it. Refusals are expected as logged errors, not as exceptions.
 */
using System.Numerics;
using System.Text.Json;
using Bellows;
using VexaGameplay;

namespace Ironmere.Tests.Ghost;

public sealed class GhostManagerTests : IDisposable
{
    private readonly GhostFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GhostManager M => _f.Manager;

    [Fact]
    public void At_rate_10_samples_fall_at_011_and_021_after_the_first_and_the_file_has_the_stored_shape()
    {
        float start = _f.Now;
        // Starting takes the first sample at time 0, which is why three frames are counted after
        // only two accepted Record calls.
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        // Metadata and events are held until the next sample that is taken, so these end up in the
        // frame at 0.11 and not in the first one.
        M.AddMetadata(7, 2.5f);
        M.AddMetadata(8, 4);
        M.RecordEvent(3);
        // A shift of an int uses only the low five bits of its count, and 35 is 32 + 3, so 1 << 35
        // equals 1 << 3.
        M.RecordEvent(35);
        // At rate 10 samples lie 0.1 s apart, so the calls at 0.05 and 0.15 come too early and are
        // dropped.
        foreach (var t in new[] { 0.05f, 0.11f, 0.15f, 0.21f }) _f.RecordAt(t, start, new Vector3(t, 0, 0));
        Assert.Equal(3, M.RecordedFrameCount);
        M.FinishRecording("7");

        Assert.True(M.LastSave.Saved, M.LastSave.Error);
        var text = File.ReadAllText(_f.FileFor("7", 0));
        Assert.False(text.StartsWith('\uFEFF'));
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // The names are compared in file order, so renaming or reordering a stored field fails
        // here.
        Assert.Equal(["m_fileName", "m_recordingTime", "m_frameRate", "m_frames"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Track_l7_g0", root.GetProperty("m_fileName").GetString());
        var frames = root.GetProperty("m_frames").EnumerateArray().ToList();
        Assert.Equal([0f, 0.11f, 0.21f], frames.Select(fr => fr.GetProperty("position").GetProperty("x").GetSingle()));
        Assert.Equal(["position", "rotation", "events", "metadata"], frames[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["x", "y", "z", "w"], frames[1].GetProperty("rotation").EnumerateObject().Select(p => p.Name));
        // Events 3 and 35 share bit 3; the values added before the sample are in it in order.
        Assert.Equal(1 << 3, frames[1].GetProperty("events").GetInt32());
        var meta = frames[1].GetProperty("metadata").EnumerateArray().ToList();
        Assert.Equal([7, 8], meta.Select(m => m.GetProperty("key").GetInt32()));
        Assert.Equal(["key", "vector3Value", "integerValue", "floatValue"], meta[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(2.5f, meta[0].GetProperty("floatValue").GetSingle());
        Assert.Equal(4, meta[1].GetProperty("integerValue").GetInt32());
        // A frame without metadata stores an empty array, not null.
        Assert.Equal(JsonValueKind.Array, frames[2].GetProperty("metadata").ValueKind);
        Assert.Equal(0, frames[2].GetProperty("metadata").GetArrayLength());
        Assert.Equal(0.21f, root.GetProperty("m_recordingTime").GetSingle(), 3);
    }

    [Fact]
    public void Ghosts_0_1_and_3_load_two_the_next_save_is_2_and_indexes_outside_give_none()
    {
        _f.WriteGhost("5", 0, recordingTime: 9f, frames: 4);
        _f.WriteGhost("5", 1, recordingTime: 3f, frames: 10);
        // Number 2 is missing and ends the search, so this ghost is not loaded; with its 1 s it
        // would otherwise come first by time.
        _f.WriteGhost("5", 3, recordingTime: 1f, frames: 2);

        Assert.Equal(2, M.BuildFileNamesForLevel("5", GhostManager.CompareType.TIME));
        Assert.Equal([3f, 9f], new[] { M.GetGhostData(0)!.m_recordingTime, M.GetGhostData(1)!.m_recordingTime });
        Assert.Null(M.GetGhostData(-1));
        Assert.Null(M.GetGhostData(2));
        // Sorting by frames puts the longest first, the reverse of sorting by time. The count is
        // still 2, so a new build replaces the earlier list.
        Assert.Equal(2, M.BuildFileNamesForLevel("5", GhostManager.CompareType.FRAMES));
        Assert.Equal([10, 4], new[] { M.GetGhostData(0)!.m_frames.Count, M.GetGhostData(1)!.m_frames.Count });
        Assert.Equal(10, M.GetAndRemoveGhostData(0)!.m_frames.Count);
        Assert.Equal(1, M.GetNumLoadedRecordings());

        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        M.FinishRecording("5");
        // The save takes the first free number, filling the gap, and not the one after the
        // highest.
        Assert.Equal("Track_l5_g2", M.LastSave.FileName);
        Assert.True(File.Exists(_f.FileFor("5", 2)));
    }

    [Fact]
    public void Two_recordings_in_one_run_get_different_numbers_and_the_second_is_found_at_once()
    {
        for (int lap = 0; lap < 2; lap++)
        {
            M.StartRecording(Vector3.Zero, Quaternion.Identity);
            _f.World.Step(10, 0.05f);
            M.Record(Vector3.One, Quaternion.Identity);
            M.FinishRecording("laps");
        }
        Assert.Equal("Track_llaps_g1", M.LastSave.FileName);
        // A random order leaves nothing to assert about positions, so only the count is checked.
        Assert.Equal(2, M.BuildFileNamesForLevel("laps", GhostManager.CompareType.RANDOM));
    }

    [Fact]
    public void A_damaged_ghost_is_logged_and_skipped_and_the_others_still_load()
    {
        _f.WriteGhost("d", 0, 2f, 3);
        File.WriteAllText(_f.FileFor("d", 1), "{ \"m_frames\": [ {\"position\": ");
        _f.WriteGhost("d", 2, 2f, 3, frameRate: 0f);
        _f.WriteGhost("d", 3, 2f, 0);
        _f.WriteGhost("d", 4, 4f, 5);

        // Ghosts 1, 2 and 3 are cut-off JSON, a zero frame rate and no frames. Unlike a missing
        // number, a damaged file does not end the search, so 0 and 4 both load.
        Assert.Equal(2, M.BuildFileNamesForLevel("d", GhostManager.CompareType.TIME));
        var damaged = _f.World.LogCapture.Errors.Where(e => e.Message.Contains("damaged")).ToList();
        Assert.Equal(3, damaged.Count);
        Assert.Contains(damaged, e => e.Message.StartsWith("GhostData/Track_ld_g1"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:evil")]
    [InlineData("bad\u0001id")]
    [InlineData("")]
    public void A_level_id_that_is_not_a_plain_name_is_refused_and_nothing_is_written(string id)
    {
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        M.FinishRecording(id);

        // A refused save still ends the recording, so the recorder is free to start again.
        Assert.False(M.IsRecording);
        Assert.False(M.LastSave.Saved);
        Assert.Contains("level id", M.LastSave.Error);
        Assert.Contains(_f.World.LogCapture.Errors, e => e.Message == M.LastSave.Error);
        // The folder may not exist when nothing was saved, and enumerating a missing folder
        // throws, hence the check in front.
        Assert.False(Directory.Exists(_f.SaveDir) && Directory.EnumerateFileSystemEntries(_f.SaveDir, "*", SearchOption.AllDirectories).Any(p => p.Contains("Track")));
        // The file for the id ../x would be called x_g0.bytes, so it is also looked for one level
        // above the ghost folder.
        Assert.False(File.Exists(Path.Combine(_f.SaveDir, "x_g0.bytes")));
    }

    [Fact]
    public void An_overlong_level_id_is_refused_with_its_name()
    {
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        M.FinishRecording(new string('L', 200));
        Assert.False(M.LastSave.Saved);
        Assert.Contains("longer than", M.LastSave.Error);
    }

    [Fact]
    public void A_recordings_folder_that_cannot_be_written_ends_the_recording_with_a_clear_error()
    {
        // Permissions do not stop root, so the folder's place is taken by a file where that is who runs.
        bool asRoot = !OperatingSystem.IsLinux() || Environment.UserName == "root";
        // The save folder has to exist before its GhostData entry can be blocked. Systems other
        // than Linux also count as root here and so use the blocking file.
        Directory.CreateDirectory(_f.SaveDir);
        if (asRoot) File.WriteAllText(_f.GhostFolder, "not a folder");
        else if (OperatingSystem.IsLinux())
        {
            Directory.CreateDirectory(_f.GhostFolder);
            // Without the write bit the folder can be listed and entered, but no file can be
            // created in it.
            File.SetUnixFileMode(_f.GhostFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            GhostSaveResult? heard = null;
            // The handler must be attached before FinishRecording, which raises the event before
            // it returns.
            M.SaveFinished += r => heard = r;
            M.StartRecording(Vector3.Zero, Quaternion.Identity);
            M.FinishRecording("ro");

            Assert.False(M.IsRecording);
            Assert.False(heard!.Value.Saved);
            Assert.EndsWith("\n Cannot create file.", heard.Value.Error);
            Assert.Contains(_f.World.LogCapture.Errors, e => e.Message.EndsWith("\n Cannot create file."));
        }
        finally
        {
            // Write permission comes back even after a failed assertion, because files cannot be
            // deleted from a folder that denies it.
            if (!asRoot && OperatingSystem.IsLinux()) File.SetUnixFileMode(_f.GhostFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_pause_is_neither_sampled_nor_counted_in_the_recording_time()
    {
        float start = _f.Now;
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        _f.RecordAt(0.15f, start, Vector3.One);
        M.PauseRecording();
        _f.World.Step(1, 5f);
        M.Record(Vector3.One, Quaternion.Identity);
        M.ResumeRecording();
        // Only 0.15 s of recording has passed, so no sample is due; were the 5 s pause counted,
        // this call would add one.
        M.Record(Vector3.One, Quaternion.Identity);
        Assert.Equal(2, M.RecordedFrameCount);
        _f.World.Step(1, 0.1f);
        M.Record(Vector3.One, Quaternion.Identity);
        Assert.Equal(3, M.RecordedFrameCount);
        M.FinishRecording("p");
        var saved = M.LoadGhostData("Track_lp_g0")!;
        // 0.15 s before the pause and 0.1 s after it make 0.25 s.
        Assert.Equal(0.25f, saved.m_recordingTime, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_frame_rate_at_or_below_0_is_refused(float rate)
    {
        // NaN is a case of its own: every ordered comparison with it is false, so a plain test for
        // "at or below 0" would let it through.
        M.frameRate = rate;
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        Assert.False(M.IsRecording);
        Assert.Contains(_f.World.LogCapture.Errors, e => e.Message.Contains("frame rate"));
    }

    [Fact]
    public void A_recording_stops_growing_at_its_cap_and_says_so_once()
    {
        // Samples are due every 0.001 s and each pass advances 0.002 s, so every Record call is
        // due and only the cap can stop the growth.
        M.frameRate = 1000f;
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < GhostManager.MAX_FRAMES + 5; i++)
        {
            _f.World.Clock.Advance(0.002f);
            _f.World.World.Step();
            M.Record(Vector3.One, Quaternion.Identity);
        }
        Assert.Equal(GhostManager.MAX_FRAMES, M.RecordedFrameCount);
        // Several calls come after the cap is reached, so a single entry shows that the warning is
        // not repeated.
        Assert.Single(_f.World.LogCapture.Entries, w => w.Level == LogLevel.Warning && w.Message.Contains("reached"));
    }

    [Fact]
    public void A_save_replaces_the_file_through_a_temporary_one_and_leaves_no_temporary_behind()
    {
        M.StartRecording(Vector3.Zero, Quaternion.Identity);
        M.FinishRecording("t");
        // The whole folder listing is compared, so a temporary file left behind would show up as a
        // second name.
        Assert.Equal(["Track_lt_g0.bytes"], Directory.GetFiles(_f.GhostFolder).Select(Path.GetFileName));
    }
}

/// <summary>
/// Covers a save killed before its rename by laying down the files such a kill leaves, then loading
/// the level: the leftover's name does not fit the ghost pattern, so only the complete file counts.
/// </summary>
public sealed class GhostSaveInterruptedTests : IDisposable
{
    private readonly GhostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_save_cut_off_half_way_leaves_the_old_file_readable_and_its_leftover_is_ignored()
    {
        _f.WriteGhost("k", 0, 2f, 5);
        var before = File.ReadAllText(_f.FileFor("k", 0));
        // What a kill between the write and the rename leaves: a part-written temporary beside the file.
        File.WriteAllText(Path.Combine(_f.GhostFolder, ".Track_lk_g0.bytes.0123456789abcdef" + Bellows.Storage.AtomicFile.TempSuffix), before[..(before.Length / 2)]);

        Assert.Equal(1, _f.Manager.BuildFileNamesForLevel("k", GhostManager.CompareType.TIME));
        Assert.Equal(5, _f.Manager.GetGhostData(0)!.m_frames.Count);
        // Loading must leave the good file exactly as it was.
        Assert.Equal(before, File.ReadAllText(_f.FileFor("k", 0)));
    }
}
