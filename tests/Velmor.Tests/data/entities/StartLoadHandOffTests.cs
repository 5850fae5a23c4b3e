/*
 * Drives APIEntities.LoadFromDisk by hand, one MoveNext per frame, to pin down how its worker job
 * and its main-thread storing work together. Tests replace RunOnWorker to refuse, delay or run the
 * job at once, and SetAreaLoad to put their own read, parse and store callbacks on the area files.
 * Files are broken by writing cut-off JSON through the fixture, and results are read from the
 * store's tables and the captured log. The last test stands apart and compares PooledFileText with
 * the store's byte readers.
 */
using System.Collections;
using System.Text;
using Velmor.API;

namespace Velmor.Tests.Data.Entities;

/// <summary>
/// The start load reads and parses its files on the worker pool in one job, while the main thread stores each
/// record in the table's order, a frame apart; a file that fails, a worker that refuses the job or stops early, and
/// a broken error writer each cost only the files concerned. A load that is left stops its job before the next file.
/// </summary>
public class StartLoadHandOffTests
{
    /// <summary>
    /// Listed in the order the load stores them; tests compare whole sequences with this array, so
    /// its order matters.
    /// </summary>
    private static readonly string[] AreaFiles = ["tutorial.json", "scripted_scenes.json", "collection_events.json", "seasonal_events.json"];

    /// <summary>
    /// The parse callback notes its thread and the receiver notes file, frame and thread, which
    /// together show which side did each step.
    /// </summary>
    [Fact]
    public void OnTheRealPoolRecordsAreStoredInOrderOnTheMainThreadAFrameApart()
    {
        using var fixture = new DataFixture();
        var entities = new APIEntities { PersistentDataPath = fixture.Root, ErrorOutput = TextWriter.Null };
        var mainThread = Environment.CurrentManagedThreadId;
        // Goes up after each MoveNext, so records stored within one step share a number.
        var frame = 0;
        // Filled from the worker, hence the concurrent bag; the plain list below is written by the
        // receivers, which are expected on the main thread.
        var parseThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var stored = new List<(string File, int Frame, int Thread)>();
        foreach (var file in AreaFiles)
        {
            entities.SetAreaLoad(file, () => EntityFileLoad.Create<string>(file, entities.GetJSON, text =>
            {
                parseThreads.Add(Environment.CurrentManagedThreadId);
                return text;
            }, _ => stored.Add((file, frame, Environment.CurrentManagedThreadId))));
        }

        // The JSON is cut off but its checksum is written to match, so the failure comes from
        // parsing and not from the checksum.
        fixture.WriteChecksummed("xpvalues.json", "{ \"XPtoLevel\": ");
        using var logs = new LogCapture();
        var routine = entities.LoadFromDisk();
        while (routine.MoveNext())
        {
            frame++;
        }

        Assert.Equal(AreaFiles, stored.Select(s => s.File));
        Assert.All(stored, s => Assert.Equal(mainThread, s.Thread));
        Assert.Equal(AreaFiles.Length, parseThreads.Count);
        Assert.All(parseThreads, id => Assert.NotEqual(mainThread, id));

        // The tutorial goes straight on to the scripted scenes; every other load ends its frame first.
        Assert.True(stored[1].Frame >= stored[0].Frame);
        // If the scripted scenes are stored in frame 5, the collection events may come in frame 6
        // at the earliest.
        Assert.True(stored[2].Frame > stored[1].Frame);
        Assert.True(stored[3].Frame > stored[2].Frame);

        // The broken file costs only its own record.
        Assert.Null(entities.XpValues);
        Assert.Contains(logs.Errors, l => l.Contains("xpvalues.json -- ", StringComparison.Ordinal));
        Assert.Equal(30, entities.LevelRewardsData!.Count);
        Assert.NotNull(entities.OMeterConfig);
        Assert.Equal(["3", "6", "99"], entities.DesiresConfigurations.Keys);
    }

    /// <summary>
    /// Two ways to never run the job: the first throws inside the call itself, the second returns a
    /// task that has already ended. FromCanceled accepts only a token that is already cancelled,
    /// hence the true. The last value is the text expected in each file's error line.
    /// </summary>
    public static TheoryData<string, Func<Action, Task>, string> Workers => new()
    {
        { "refused", static _ => throw new InvalidOperationException("pool shut down"), "pool shut down" },
        { "cancelled", static _ => Task.FromCanceled(new CancellationToken(true)), "the worker task ended before reading the file" },
    };

    [Theory]
    [MemberData(nameof(Workers))]
    public void AWorkerThatNeverRunsTheJobFailsEveryFileAndTheLoadStillEnds(string name, Func<Action, Task> worker, string message)
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        entities.RunOnWorker = worker;
        // Marked so the test can show that a load which reaches its end clears the marks, even
        // when its files failed.
        LocalApi.AddFileUpdatedFromServer("xpvalues.json");
        using var logs = new LogCapture();
        // The frame limit turns a routine that waits forever for the lost job into a failed test.
        DataFixture.Run(entities.LoadFromDisk(), maxFrames: 1000);

        Assert.Null(entities.XpValues);
        Assert.Null(entities.Generic);
        Assert.Null(LocalApi.FilesUpdatedFromServer);
        foreach (var file in new[] { "default_in_app_purchases.json", "xpvalues.json", "narrative.json", "desires_details.json" })
        {
            Assert.True(logs.Errors.Any(l => l.Contains(file + " -- " + message, StringComparison.Ordinal)), name + ": no error line for " + file);
        }
    }

    /// <summary>
    /// Null keeps the store's own worker. The other runs the job inside the call, so the later file
    /// has already failed to parse before the main thread stores its first record.
    /// </summary>
    public static TheoryData<string, Func<Action, Task>?> LogWorkers => new()
    {
        { "data thread", null },
        { "whole job at once", static work =>
            {
                work();
                return Task.CompletedTask;
            }
        },
    };

    /// <summary>
    /// The two failures arise on different sides, and with the job run at once the later file's
    /// failure happens first. The log must still name tutorial.json before zones_info.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(LogWorkers))]
    public void AFilesErrorLinesComeInTheTableOrderWhateverTheJobRunsAhead(string name, Func<Action, Task>? worker)
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        if (worker != null)
        {
            entities.RunOnWorker = worker;
        }

        // The tutorial's receiver fails on the main thread; a later file fails on the worker.
        entities.SetAreaLoad("tutorial.json", () => EntityFileLoad.Create<string>("tutorial.json", entities.GetJSON, text => text,
            _ => throw new InvalidOperationException("receiver broke")));
        fixture.WriteChecksummed("zones_info.json", "{ \"zones\": ");
        var output = new StringWriter();
        entities.ErrorOutput = output;
        using var logs = new LogCapture();
        DataFixture.Run(entities.LoadFromDisk());

        // Keeps only the lines about files; a count of two also shows that neither failure is
        // logged twice.
        var fileErrors = logs.Errors.Where(l => l.Contains(".json -- ", StringComparison.Ordinal)).ToList();
        Assert.True(fileErrors.Count == 2, name + ": " + string.Join(" | ", fileErrors));
        Assert.Contains("tutorial.json -- receiver broke", fileErrors[0], StringComparison.Ordinal);
        Assert.Contains("zones_info.json -- ", fileErrors[1], StringComparison.Ordinal);
        Assert.Contains("System.Text.Json.", output.ToString(), StringComparison.Ordinal);
        Assert.Null(entities.ZonesInfoDic);
        Assert.NotNull(entities.OMeterConfig);
    }

    /// <summary>
    /// The text selects the exception BrokenWriter throws: the first gives an IOException, the
    /// second an InvalidOperationException. The load has to survive both.
    /// </summary>
    [Theory]
    [InlineData("the console is gone")]
    [InlineData("the writer is busy")]
    public void AnErrorWriterThatFailsDoesNotStopTheFilesAfterTheBrokenOne(string failure)
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        entities.ErrorOutput = new BrokenWriter(failure);
        // An array cut off inside its first object, so the parser fails and the load turns to the
        // broken writer.
        fixture.WriteChecksummed("narrative.json", "[ { \"id\": ");
        using var logs = new LogCapture();
        DataFixture.Run(entities.LoadFromDisk());

        Assert.Null(entities.Narrative);
        Assert.Contains(logs.Errors, l => l.Contains("narrative.json -- ", StringComparison.Ordinal));
        Assert.Equal(9, entities.Generic!.Count);
        Assert.NotNull(entities.OMeterConfig);
    }

    [Fact]
    public void AStartLoadLeftHalfWayStoresNothingMore()
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        IEnumerator routine = entities.LoadFromDisk();
        // Takes three steps at most; the count is tested first, so a fourth MoveNext is never
        // made. That is enough to store XpValues but not to reach Generic, so the check depends on
        // the table's order.
        for (var i = 0; i < 3 && routine.MoveNext(); i++)
        {
        }

        // Parsed ahead by the worker job, but never handed over: the routine stopped.
        Assert.NotNull(entities.XpValues);
        Assert.Null(entities.Generic);
        Assert.Null(entities.OMeterConfig);
    }

    /// <summary>
    /// What makes the load end early; each is done from inside the job's read of the tutorial.
    /// </summary>
    public enum LeftBy
    {
        RoutineDisposed,
        StoreReleased,
        AnotherStartLoad,
    }

    [Theory]
    [InlineData(LeftBy.RoutineDisposed)]
    [InlineData(LeftBy.StoreReleased)]
    [InlineData(LeftBy.AnotherStartLoad)]
    public void ALeftStartLoadsJobStopsBeforeTheNextFileAndTheLoadStoresAndReportsNothingMore(LeftBy way)
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        var jobs = new List<Action>();
        // Keeps the job for the test to run when it likes. The returned task never completes, so a
        // load can finish only by seeing each file's own result, not by waiting for the task to
        // end.
        entities.RunOnWorker = work =>
        {
            jobs.Add(work);
            return new TaskCompletionSource().Task;
        };
        IEnumerator routine = entities.LoadFromDisk();
        IEnumerator? second = null;
        // Makes the load be left once only. The second load reads the tutorial through the same
        // watcher and would otherwise start yet another load.
        var left = false;
        var reads = WatchAreaReads(entities, file =>
        {
            if (file != "tutorial.json" || left)
            {
                return;
            }

            left = true;
            switch (way)
            {
                case LeftBy.RoutineDisposed:
                    ((IDisposable)routine).Dispose();
                    break;
                case LeftBy.StoreReleased:
                    entities.Release();
                    break;
                case LeftBy.AnotherStartLoad:
                    // The first step already hands the second job to the worker and takes the
                    // store over from the first load.
                    second = entities.LoadFromDisk();
                    second.MoveNext();
                    break;
            }
        });
        LocalApi.AddFileUpdatedFromServer("xpvalues.json");
        try
        {
            using var logs = new LogCapture();
            // Both steps return true because the job has not run yet and the routine is still
            // waiting for it.
            Assert.True(routine.MoveNext());
            Assert.True(routine.MoveNext());

            // The job is run here, ahead of the routine, and is left while it reads the tutorial.
            var job = Assert.Single(jobs);
            // Runs on the test's own thread, so the watcher leaves the load in the middle of this
            // call. The tutorial's read still finishes, but the next area file is not opened.
            job();
            Assert.Equal(["tutorial.json"], reads);
            // Emptied so that the later comparison sees only the second load's reads.
            reads.Clear();

            // Nothing parsed before the stop is stored, no file is reported as failed, and the files marked as
            // updated from the server stay marked for the next load.
            var frames = DataFixture.Run(routine, maxFrames: 1000);
            // A left routine may take one more step to notice that it was left, but no more.
            Assert.True(frames <= 1, way + ": the routine went on for " + frames + " frames");
            Assert.Null(entities.XpValues);
            Assert.Null(entities.Generic);
            Assert.Empty(logs.Errors);
            Assert.Contains("xpvalues.json", LocalApi.FilesUpdatedFromServer!);

            // Set only in the AnotherStartLoad case.
            if (second != null)
            {
                // The load that took over reads and stores the whole table.
                Assert.Equal(2, jobs.Count);
                jobs[1]();
                DataFixture.Run(second, maxFrames: 1000);
                Assert.Equal(AreaFiles, reads);
                Assert.NotNull(entities.Generic);
                Assert.NotNull(entities.OMeterConfig);
                Assert.Empty(logs.Errors);
            }
        }
        finally
        {
            // The marks are kept in static state, so they are cleared even after a failed check to
            // keep them out of other tests.
            LocalApi.CleanUpdatedServerFiles();
        }
    }

    /// <summary>
    /// Two stores share the one data thread. The left load's job is held inside its tutorial read
    /// until its routine is disposed, so the order of events does not depend on timing.
    /// </summary>
    [Fact]
    public void OnTheDataThreadALoadQueuedBehindALeftOneDoesNotWaitForTheLeftOnesOtherFiles()
    {
        using var left = new DataFixture();
        using var next = new DataFixture();
        var leftEntities = new APIEntities { PersistentDataPath = left.Root, ErrorOutput = TextWriter.Null };
        var nextEntities = new APIEntities { PersistentDataPath = next.Root, ErrorOutput = TextWriter.Null };
        // The first event tells the test that the job is inside the tutorial read; the second lets
        // the job go on.
        using var reached = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var reads = WatchAreaReads(leftEntities, file =>
        {
            if (file == "tutorial.json")
            {
                reached.Set();
                // The time limit frees the shared data thread even if the test fails before it
                // opens the gate.
                gate.Wait(TimeSpan.FromSeconds(30));
            }
        });

        var routine = leftEntities.LoadFromDisk();
        routine.MoveNext();
        Assert.True(reached.Wait(TimeSpan.FromSeconds(30)), "the left load's job never reached the tutorial");
        ((IDisposable)routine).Dispose();
        // Opened only after the dispose; the other way round, the job could read further files
        // before it was left.
        gate.Set();

        // The data thread runs jobs one after the other: this load's job runs only once the left one has ended.
        DataFixture.Run(nextEntities.LoadFromDisk());
        Assert.NotNull(nextEntities.OMeterConfig);
        // The next load's job could start only after the left one had ended, so this list can no
        // longer grow.
        Assert.Equal(["tutorial.json"], reads);
        Assert.Null(leftEntities.Generic);
    }

    /// <summary>Makes the store's area files readable through a watcher that notes each read (on any thread) and may act on it.</summary>
    private static System.Collections.Concurrent.ConcurrentQueue<string> WatchAreaReads(APIEntities entities, Action<string> onRead)
    {
        var reads = new System.Collections.Concurrent.ConcurrentQueue<string>();
        foreach (var file in AreaFiles)
        {
            // The name is noted before the callback runs, so a file during whose read the load is
            // left still counts as read. The callback runs on the reading thread ahead of the real
            // read, so blocking there holds up the job. The receiver drops the text, as only the
            // reads matter here.
            entities.SetAreaLoad(file, () => EntityFileLoad.Create<string>(file, name =>
            {
                reads.Enqueue(name);
                onRead(name);
                return entities.GetJSON(name);
            }, text => text, _ => { }));
        }

        return reads;
    }

    /// <summary>
    /// Name, file content and whether it is read as checksummed. No result is listed, because the
    /// byte readers supply it. In the row that is not UTF-8, 0xC3 opens a two-byte character but
    /// 0x28 cannot continue one.
    /// </summary>
    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "checksummed", GameDataFile.Encode("{ \"a\": 1 }", DataFixture.Salt), true },
        { "header only", new byte[5], true },
        { "too short for its header", [1, 2, 3], true },
        { "empty checksummed", [], true },
        { "plain", Encoding.UTF8.GetBytes("{ \"a\": \"é\" }"), false },
        { "plain with a UTF-8 mark", [0xEF, 0xBB, 0xBF, (byte)'[', (byte)']'], false },
        { "plain in UTF-16 with its mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{ \"a\": \"ü\" }")], false },
        { "plain, not UTF-8", [(byte)'"', 0xC3, 0x28, (byte)'"'], false },
        { "empty plain", [], false },
    };

    /// <summary>
    /// Reads the same file both ways and compares the outcomes as strings, so both readers must
    /// give equal bytes or fail with the same exception type.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void APooledReadGivesTheTextAndTheErrorsOfTheByteReaders(string name, byte[] bytes, bool checksummed)
    {
        using var fixture = new DataFixture(withSampleData: false);
        fixture.Write("file.json", bytes);
        var path = Path.Combine(fixture.JsonDir, "file.json");
        var expected = Outcome(() => (checksummed ? fixture.Entities.GetJSONFileBytes("file.json") : fixture.Entities.ReadJSONFileBytes("file.json")).ToArray());
        var pooled = Outcome(() =>
        {
            using var text = PooledFileText.Read(path, checksummed);
            // Copied while the text is still open, since the using disposes it when the lambda
            // returns.
            return text.Text.ToArray();
        });
        Assert.True(expected == pooled, $"{name}: {expected} / {pooled}");

        // A missing file, and a folder where the file should be, read as the empty text like File.Exists says.
        Directory.CreateDirectory(Path.Combine(fixture.JsonDir, "folder.json"));
        foreach (var absent in new[] { "missing.json", "folder.json" })
        {
            var text = Outcome(() =>
            {
                using var read = PooledFileText.Read(Path.Combine(fixture.JsonDir, absent), checksummed);
                return read.Text.ToArray();
            });
            // The prefix with no hex digits after it means an empty result and no exception.
            Assert.Equal("bytes: ", text);
            Assert.Equal("bytes: ", Outcome(() => (checksummed ? fixture.Entities.GetJSONFileBytes(absent) : fixture.Entities.ReadJSONFileBytes(absent)).ToArray()));
        }
    }

    /// <summary>
    /// Turns a read into one comparable string: the bytes 0x5B 0x5D give "bytes: 5B5D", and an
    /// InvalidDataException gives "error: InvalidDataException". The exception's message is left
    /// out, so the readers may word it differently.
    /// </summary>
    private static string Outcome(Func<byte[]> read)
    {
        try
        {
            return "bytes: " + Convert.ToHexString(read());
        }
        catch (Exception ex)
        {
            return "error: " + ex.GetType().Name;
        }
    }

    /// <summary>
    /// Throws on each WriteLine of a string, with the failure text as the message.
    /// </summary>
    private sealed class BrokenWriter(string failure) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        // A console that is gone fails with an I/O error; a writer used from two threads at once, with another.
        public override void WriteLine(string? value) =>
            throw (failure == "the console is gone" ? new IOException(failure) : new InvalidOperationException(failure));
    }
}
