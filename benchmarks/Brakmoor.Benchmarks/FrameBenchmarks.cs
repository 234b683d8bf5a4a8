using System.Collections;
using BenchmarkDotNet.Attributes;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Benchmarks;

/// <summary>One headless frame of 2,000 components, each updating and running a routine; the goal is 0 bytes a frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int ComponentCount = 2000;

    private HeadlessHost host = null!;

    private sealed class Pulsing : Component
    {
        private static readonly WaitForSeconds Pause = new(0.05f);
        public int updates;
        public int beats;

        protected override void Start() => StartRoutine(Beat());

        protected override void Update() => updates++;

        private IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return null;
                yield return Pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Build(() =>
        {
            for (int i = 0; i < ComponentCount; i++) new GameObject($"pulse {i}").AddComponent<Pulsing>();
        });
        // Past the starts and the first round of waits, into steady play.
        host.Step(120);
    }

    [Benchmark(Description = "one frame, 2,000 components with routines")]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
