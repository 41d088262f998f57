/*
 * Checks that a seeded bot session depends on its seed and not on the process that plays it.
 * StartBot launches the built program headless, Finish waits for it and hands back the path of its
 * JSON report, and AssertSame walks two reports side by side. A second test calls the physics
 * library's pair hash by reflection and compares it with fixed numbers, which catches a
 * per-process hash seed without playing a run.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Wrekko.Tests.Desktop;

public sealed class ReplayAcrossProcessesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void One_seed_plays_the_same_bot_runs_in_two_processes()
    {
        // each process has its own randomised string and HashCode seeds: anything ordered by them shows here
        var a = StartBot("a");
        // Started before the first is waited for, so the two run side by side; each has its own
        // data directory and report file.
        var b = StartBot("b");
        var reportA = Finish(a);
        var reportB = Finish(b);

        using var docA = JsonDocument.Parse(File.ReadAllText(reportA));
        using var docB = JsonDocument.Parse(File.ReadAllText(reportB));
        // Two reports with no runs would also be equal, so the count is checked first.
        Assert.Equal(4, docA.RootElement.GetProperty("runs").GetArrayLength());
        AssertSame(docA.RootElement, docB.RootElement, "$");
    }

    [Fact]
    public void The_physics_library_shipped_places_pairs_by_a_fixed_hash()
    {
        // the library is patched at build time; an unpatched copy hashes with this process's random seed
        var pairType = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.PairHashSet+Pair", throwOnError: true)!;
        foreach (var (id1, id2, expected) in new[] { (1, 2, -477753866), (7, 3, 678471040), (1000, 12, 1391703621) })
        {
            var pair = Activator.CreateInstance(pairType, id1, id2)!;
            Assert.Equal(expected, (int)pairType.GetMethod("GetHash")!.Invoke(pair, null)!);
        }
    }

    private (Process process, string report) StartBot(string name)
    {
        var report = Path.Combine(_dir, name + ".json");
        var program = typeof(Wrekko.Desktop.Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Both children get the same seed and run count; only the paths built from the name
        // differ.
        foreach (var arg in new[] { program, "--headless", "--bot", "--runs", "4", "--seed", "7", "--data-dir", Path.Combine(_dir, name), "--report", report })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        // drained so a chatty child never blocks on a full pipe
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, report);
    }

    private static string Finish((Process process, string report) child)
    {
        using var p = child.process;
        if (!p.WaitForExit(120_000))
        {
            // Killed before the assertion throws, or the child would outlive the test and could
            // still be writing into the directory that Dispose deletes.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the bot process did not finish");
        }
        Assert.Equal(0, p.ExitCode);
        return child.report;
    }

    private static void AssertSame(JsonElement a, JsonElement b, string path)
    {
        Assert.True(a.ValueKind == b.ValueKind, $"{path}: {a.ValueKind} against {b.ValueKind}");
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var namesA = a.EnumerateObject().Select(p => p.Name).ToArray();
                var namesB = b.EnumerateObject().Select(p => p.Name).ToArray();
                // The order of the fields counts too: the same names written in another order
                // fail, as happens when a report is filled from a hash-ordered collection.
                Assert.True(namesA.SequenceEqual(namesB), $"{path}: fields {string.Join(",", namesA)} against {string.Join(",", namesB)}");
                foreach (var p in a.EnumerateObject()) AssertSame(p.Value, b.GetProperty(p.Name), path + "." + p.Name);
                break;
            case JsonValueKind.Array:
                Assert.True(a.GetArrayLength() == b.GetArrayLength(), $"{path}: {a.GetArrayLength()} items against {b.GetArrayLength()}");
                for (int i = 0; i < a.GetArrayLength(); i++) AssertSame(a[i], b[i], $"{path}[{i}]");
                break;
            default:
                // Compares the text as written, with no tolerance: 1.0 and 1 differ, and so do two
                // floats that part in their last digit. The path, such as $.runs[2], names the
                // place.
                Assert.True(a.GetRawText() == b.GetRawText(), $"{path}: {a.GetRawText()} against {b.GetRawText()}");
                break;
        }
    }
}
