namespace Skyward.Platform.Content;

/// <summary>
/// A content file that cannot be loaded as written. The message names the file and the JSON path of the
/// offending value, e.g. <c>content/scenes/Sandbox.json: $.roots[0].components[1].speed: unknown field</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file as shown to people, e.g. "content/scenes/Sandbox.json".</summary>
    public string File { get; }

    /// <summary>Where in the file, e.g. "$.roots[0].children[2]".</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Problem { get; }
}
