/*
 * Builds one scene text in memory during Setup and times ContentLoader.ReadSceneText on it, so
 * putting the string together is not in the figure.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Content;
using Skyward.Platform.Core;

namespace Skyward.Benchmarks.Core;

/// <summary>Reading a scene file of 1,000 nodes (ten roots of 100 children), each with a component of typed fields and a reference.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    private Engine _engine = null!;
    private ContentLoader _loader = null!;
    private string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _loader = new ContentLoader(Path.GetTempPath());
        var sb = new StringBuilder("{\"roots\": [");
        for (var r = 0; r < 10; r++)
        {
            if (r > 0) sb.Append(',');
            sb.Append($"{{\"name\": \"Root{r}\", \"children\": [");
            // 99 children and their root make 100 nodes, so ten roots give 1,000.
            for (var c = 0; c < 99; c++)
            {
                if (c > 0) sb.Append(',');
                // The first string is interpolated, so its literal braces are doubled; the second
                // is plain. Child 5 gets position [5, 1, 2].
                sb.Append($"{{\"name\": \"n{c}\", \"position\": [{c}, 1, 2], \"rotation\": [0, {c}, 0], ")
                  .Append("\"components\": [{\"type\": \"ConstantRotation\", \"degreesPerSecond\": [0, 45, 0], \"unscaledTime\": true}]}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        _json = sb.ToString();
    }

    /// <summary>
    /// Returning the count gives BenchmarkDotNet a result to consume, so the call cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int ReadScene() => _loader.ReadSceneText("content/scenes/Bench.json", _json).Count;

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
