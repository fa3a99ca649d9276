/*
 * Times frames of a 20,000-object scene with and without a preference write before each, and
 * counts the saves that reach storage. The scenario runs quiet and writing blocks in pairs against
 * one host and one store, then reports the median of the pairs' time ratios. The store does its
 * file work through a wrapper that passes each call to the real file system and counts renames
 * onto the preference file. Everything lives in a temporary folder with a unique name, deleted at
 * the end.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Bench.Scenarios;

/// <summary>What saving costs the frame: frames with a preference written every frame against frames with none, side by side.</summary>
public sealed class SaveScenario : IScenario
{
    /// <inheritdoc />
    public string Name => "save";

    /// <inheritdoc />
    public string Description => "frame cost with a burst of preference writes vs none, and saves per second";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "talon-bench-save-" + Guid.NewGuid().ToString("N"));
        var files = new CountingFiles();
        try
        {
            using var store = new FilePreferenceStore(folder, new DebugLog(), files);
            // Declared after the store, so it is disposed before it; both are gone by the time the
            // finally block deletes the folder they used.
            using var host = new GameHost(new HostOptions { Preferences = store });
            host.Scenes.Register("bench", scene =>
            {
                for (var i = 0; i < 20_000; i++)
                {
                    scene.CreateObject("o" + i).AddComponent<Busy>();
                }
            });
            host.Start("bench");
            var counter = 0;
            void Quiet() => host.RunFrame(1f / 60f);
            void Writing()
            {
                // The counter rises on each frame, so no write repeats the value before it.
                store.SetInt("TotalCoins", ++counter);
                host.RunFrame(1f / 60f);
            }

            Measure.WarmUp(Quiet, 300, 1);
            Measure.WarmUp(Writing, 300, 1);
            var ratios = new double[31];
            // Read after the warm-up, so saves made there stay out of the rate.
            var savesBefore = files.Saves;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var b = 0; b < ratios.Length; b++)
            {
                // The two blocks of a pair run back to back, so a slow spell of the machine tends
                // to touch both and largely cancel in the ratio; 1.05 means writing frames took 5%
                // longer.
                var quiet = Measure.Blocks(Quiet, 1, 300)[0];
                var writing = Measure.Blocks(Writing, 1, 300)[0];
                ratios[b] = writing / quiet;
            }

            // Covers the quiet blocks too, so the rate is over the whole run: 30 saves in 20 s
            // would report 1.5.
            var seconds = clock.Elapsed.TotalSeconds;
            var saves = files.Saves - savesBefore;
            report.Add(Name, "frame_ratio_with_vs_without", Math.Round(Measure.Median(ratios), 3), "x",
                $"spread {Measure.Spread(ratios):P0} over {ratios.Length} interleaved blocks; target 1.05 or less");
            report.Add(Name, "commits_per_second", Math.Round(saves / seconds, 2), "/s", $"{saves} saves in {seconds:0.0} s of writing every other block; target 2 or less");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class Busy : Component
    {
        private float _x;

        protected override void Update() => _x += Time.DeltaTime;
    }

    private sealed class CountingFiles : IStorageFiles
    {
        private int _saves;

        public int Saves => Volatile.Read(ref _saves);

        public void CreateDirectory(string path) => OsStorageFiles.Instance.CreateDirectory(path);

        public bool Exists(string path) => OsStorageFiles.Instance.Exists(path);

        public byte[] ReadAllBytes(string path) => OsStorageFiles.Instance.ReadAllBytes(path);

        public Stream Create(string path) => OsStorageFiles.Instance.Create(path);

        public void FlushToDisk(Stream stream) => OsStorageFiles.Instance.FlushToDisk(stream);

        public void Rename(string from, string to)
        {
            // Counts only after the rename returns, so one that throws is not taken for a save.
            OsStorageFiles.Instance.Rename(from, to);
            if (to.EndsWith(FilePreferenceStore.FileName, StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _saves);
            }
        }

        public void FlushDirectory(string path) => OsStorageFiles.Instance.FlushDirectory(path);

        public void Delete(string path) => OsStorageFiles.Instance.Delete(path);

        public string[] List(string directory, string pattern) => OsStorageFiles.Instance.List(directory, pattern);
    }
}
