namespace Lanekeep.Game.Content.Loading;

/// <summary>Authored content that cannot be loaded: names the file, the JSON path inside it and the problem.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string problem)
        : base($"{file}: {path}: {problem}")
    {
        File = file;
        JsonPath = path;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
