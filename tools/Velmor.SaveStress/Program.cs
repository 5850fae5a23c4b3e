using System.Diagnostics;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.SaveStress;

/// <summary>
/// Kills a process while it saves the player, over and over, and checks that every later start finds a whole
/// save: the old one or the new one, with a matching hash, never a torn one.
///
///   dotnet run -c Release --project tools/Velmor.SaveStress -- --rounds 3000
///   dotnet tools/Velmor.SaveStress/bin/.../Velmor.SaveStress.dll writer DIR   (the process that gets killed)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "writer")
        {
            return Writer(args[1]);
        }

        var rounds = 1000;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds")
            {
                rounds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var dir = Path.Combine(Path.GetTempPath(), "velmor-save-stress-" + Guid.NewGuid().ToString("N"));
        var failures = KillWhileSaving.Run(typeof(Program).Assembly.Location, dir, rounds, new System.Random(1), Console.WriteLine);
        Console.WriteLine($"{rounds - failures} passed, {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Saves a realistic player record again and again, printing each finished round.</summary>
    private static int Writer(string dir)
    {
        Velmor.Engine.Engine.Start(new EngineOptions { Backend = new HeadlessBackend(), PersistentDataPath = dir });
        var profile = Profile.Instance!;
        Velmor.Engine.Engine.Step();
        var data = profile.Data;
        if (data.Inventory.Count == 0)
        {
            for (var i = 0; i < 2000; i++)
            {
                data.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 1000 + i, i));
            }
        }

        var round = KillWhileSaving.RoundOf(data);
        while (true)
        {
            round++;
            data.ProfileName = KillWhileSaving.NamePrefix + round;
            data.Stats.PlayerLevel = round % 50;
            profile.SaveLocal();
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }
}

/// <summary>The kill-and-check rounds, shared by the stress command and the test suite.</summary>
public static class KillWhileSaving
{
    public const string NamePrefix = "round-";

    public static int RoundOf(ProfileData data)
        => data.ProfileName.StartsWith(NamePrefix, StringComparison.Ordinal) ? int.Parse(data.ProfileName.AsSpan(NamePrefix.Length), System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>Runs <paramref name="rounds"/> kills; returns how many of them left a bad save.</summary>
    public static int Run(string writerDll, string dir, int rounds, System.Random random, Action<string> report)
    {
        var failures = 0;
        var lastSeen = 0;
        for (var r = 0; r < rounds; r++)
        {
            var printed = KillWriterAfter(writerDll, dir, random.Next(1, 6), random.Next(0, 4000));
            var (ok, found, why) = Check(dir);
            if (!ok || found < lastSeen || found < printed)
            {
                failures++;
                report($"round {r}: printed {printed}, found {found}, before {lastSeen}: {why}");
            }

            lastSeen = Math.Max(lastSeen, found);
        }

        return failures;
    }

    /// <summary>Starts a writer, lets it finish <paramref name="saves"/> saves, waits a little more, then kills it.</summary>
    public static int KillWriterAfter(string writerDll, string dir, int saves, int spinMicroseconds)
    {
        var start = new ProcessStartInfo("dotnet", [writerDll, "writer", dir])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var printed = 0;
        for (var i = 0; i < saves; i++)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null)
            {
                break;
            }

            printed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }

        var until = Stopwatch.GetTimestamp() + (spinMicroseconds * Stopwatch.Frequency / 1_000_000);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(50);
        }

        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return printed;
    }

    /// <summary>Loads the save as a starting game would: it must be whole and its hash must match.</summary>
    public static (bool Ok, int Round, string Why) Check(string dir)
    {
        var path = Path.Combine(dir, Preferences.FILE_NAME);
        if (Directory.EnumerateFiles(dir, "*" + Preferences.DAMAGED_SUFFIX + "*").Any())
        {
            return (false, 0, "the preferences file was found damaged");
        }

        Velmor.Engine.Engine.Start(new EngineOptions { Backend = new HeadlessBackend(), PersistentDataPath = dir });
        try
        {
            var text = Preferences.GetString(Profile.DataKey);
            var hash = Preferences.GetString(Profile.HashKey);
            if (text.Length == 0)
            {
                return (File.Exists(path) ? (false, 0, "no save in the preferences") : (true, 0, "nothing saved yet"));
            }

            if (!Encryption.FromBuildSettings().VerifyHash(text, hash))
            {
                return (false, 0, "the hash does not match the text");
            }

            var data = Profile.JsondDataToProfileData(text);
            return data == null ? (false, 0, "the save does not parse") : (true, RoundOf(data), "ok");
        }
        finally
        {
            Velmor.Engine.Engine.Shutdown();
        }
    }
}
