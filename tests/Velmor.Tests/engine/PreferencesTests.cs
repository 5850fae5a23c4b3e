/*
 * Checks that preferences survive restarts, interrupted saves and damaged files. A restart is
 * played by starting a TestEngine on the same data folder again, so what the second one reads must
 * have come from disk. Some tests write the main or the temporary file by hand before the engine
 * starts, because loading is what they examine. The preferences are reached through static
 * members, so each using block has to close before the next start.
 */
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, while the
    /// restarts inside one test share it.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "velmor-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The engine goes down before the folder does, so that closing it cannot touch files that
        // were already deleted. The folder may be missing if the test failed early.
        global::Velmor.Engine.Engine.Shutdown();
        if (Directory.Exists(dataPath))
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    private string PrefsFile => Path.Combine(dataPath, Preferences.FILE_NAME);

    [Fact]
    public void ValuesSurviveARestartAndTypesStaySeparate()
    {
        using (TestEngine.Start(dataPath))
        {
            Preferences.SetInt("level", 12);
            Preferences.SetFloat("volume", 0.25f);
            // JSON has no number literal for NaN, so this value needs a form of its own in the
            // file.
            Preferences.SetFloat("odd", float.NaN);
            Preferences.SetString("name", "Zoë \"quoted\"");
            Preferences.SetString("gone", "x");
            // Set and deleted within one run: the key must not turn up after the restart.
            Preferences.DeleteKey("gone");
        }

        using (TestEngine.Start(dataPath))
        {
            Assert.Equal(12, Preferences.GetInt("level"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
            Assert.Equal("Zoë \"quoted\"", Preferences.GetString("name"));
            Assert.False(Preferences.HasKey("gone"));
            // The key exists but holds a string, so asking for an int gives the caller's default
            // instead of a conversion or an exception. The next line checks the reverse case.
            Assert.Equal(7, Preferences.GetInt("name", 7));
            Assert.Equal("none", Preferences.GetString("level", "none"));
            Preferences.DeleteAll();
            Assert.False(Preferences.HasKey("level"));
        }

        // A third start shows that DeleteAll reached the disk and not just the copy in memory.
        using (TestEngine.Start(dataPath))
        {
            Assert.False(Preferences.HasKey("level"));
        }
    }

    [Fact]
    public void FileWrittenByEarlierBuildsStillLoadsAndASaveTextSurvivesTheNewLayout()
    {
        // Earlier builds wrote the file indented, with every quote inside a value escaped as \u0022.
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(PrefsFile, """
            {
              "format": 1,
              "values": {
                "save": {
                  "string": "{\u0022level\u0022:3,\u0022name\u0022:\u0022\u003Cb\u003E\u0022}"
                },
                "sound": {
                  "int": 1
                }
              }
            }
            """);
        const string saveText = "{\"level\":3,\"name\":\"<b>\"}";
        using (TestEngine.Start(dataPath))
        {
            Assert.Equal(saveText, Preferences.GetString("save"));
            Assert.Equal(1, Preferences.GetInt("sound"));
            // The extra space makes the value differ from the loaded one, so the later checks can
            // tell a newly written file from the old one.
            Preferences.SetString("save", saveText + " ");
        }

        // The new layout keeps the quotes readable, so a JSON save costs about its own size in the file.
        var written = File.ReadAllText(PrefsFile);
        Assert.DoesNotContain("\\u0022", written, StringComparison.Ordinal);
        // The text is 24 characters long, so the file must stay below 144. The allowance covers
        // the format wrapper, the "sound" entry and a backslash before each quote.
        Assert.True(written.Length < saveText.Length + 120, $"file of {written.Length} characters");
        using (TestEngine.Start(dataPath))
        {
            Assert.Equal(saveText + " ", Preferences.GetString("save"));
            Assert.Equal(1, Preferences.GetInt("sound"));
        }
    }

    [Fact]
    public void SaveCutShortBeforeRenameKeepsThePreviousFile()
    {
        using (TestEngine.Start(dataPath))
        {
            Preferences.SetInt("coins", 100);
            Assert.True(Preferences.Save());
            Preferences.SetInt("coins", 5);
            // The hook gets the path of the temporary file and runs before it replaces the main
            // one. Its exception must make Save return false and not reach the caller.
            Preferences.BeforeRename = temp =>
            {
                // The crash: the temporary file is half written and the rename never happens.
                File.WriteAllText(temp, "{\"format\":1,\"values\":{\"coins\":{\"int\":");
                throw new IOException("power lost");
            };
            Assert.False(Preferences.Save());
            Preferences.Reset(); // forget the memory copy, as a crashed process would
        }

        // Both files are on disk now: the main one from the successful save with 100, and the torn
        // one. The next start must read the first and remove the second.
        Assert.True(File.Exists(PrefsFile + Preferences.TEMP_SUFFIX));
        using var engine = TestEngine.Start(dataPath);
        Assert.Equal(100, Preferences.GetInt("coins"));
        Assert.False(File.Exists(PrefsFile + Preferences.TEMP_SUFFIX));
    }

    [Fact]
    public void TornTemporaryFileWithoutMainFileGivesDefaults()
    {
        Directory.CreateDirectory(dataPath);
        // Cut off in the middle of a key and with no main file beside it, so nothing can be
        // recovered: the caller's default of 3 comes back and the log says why.
        File.WriteAllText(PrefsFile + Preferences.TEMP_SUFFIX, "{\"format\":1,\"val");
        using var engine = TestEngine.Start(dataPath);
        Assert.Equal(3, Preferences.GetInt("coins", 3));
        Assert.True(engine.Log.Contains("unreadable"));
    }

    [Fact]
    public void CompleteTemporaryFileWithoutMainFileIsRecovered()
    {
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(PrefsFile + Preferences.TEMP_SUFFIX, "{\"format\":1,\"values\":{\"coins\":{\"int\":42}}}");
        using var engine = TestEngine.Start(dataPath);
        Assert.Equal(42, Preferences.GetInt("coins"));
        // Checked while the engine is still running, so the recovery itself must have put the main
        // file in place, not a later save at shutdown.
        Assert.True(File.Exists(PrefsFile));
    }

    /// <summary>
    /// The cases break at different depths: text that isn't JSON, JSON without the values object,
    /// and an int entry that holds a word. They must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1}")]
    [InlineData("{\"format\":1,\"values\":{\"coins\":{\"int\":\"many\"}}}")]
    [InlineData("")]
    public void DamagedFileIsSetAsideWithItsContentAndNeverEmptied(string damaged)
    {
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(PrefsFile, damaged);
        using (var engine = TestEngine.Start(dataPath))
        {
            Assert.Equal(0, Preferences.GetInt("coins"));
            Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("damaged", StringComparison.Ordinal));
            // The wildcard lets the name go on after the suffix. There must be exactly one such
            // file, with the damaged text unchanged, so that a user's data can still be rescued by
            // hand.
            var aside = Directory.GetFiles(dataPath, Preferences.FILE_NAME + Preferences.DAMAGED_SUFFIX + "*");
            Assert.Single(aside);
            Assert.Equal(damaged, File.ReadAllText(aside[0]));
            // Setting the bad file aside must not block saving: this value goes to a fresh file,
            // which the second start reads.
            Preferences.SetInt("coins", 9);
        }

        using (TestEngine.Start(dataPath))
        {
            Assert.Equal(9, Preferences.GetInt("coins"));
        }
    }
}
