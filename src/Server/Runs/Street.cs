using Game;

namespace Server;

/// <summary>The street runs are verified on: the shipped pattern file, loaded once, with the hash recordings name it by.</summary>
public sealed class Street
{
    public PatternConfig patterns { get; }
    public string fileName { get; }
    public ulong hash { get; }

    private Street(PatternConfig patterns, string fileName, ulong hash)
    {
        this.patterns = patterns;
        this.fileName = fileName;
        this.hash = hash;
    }

    public static Street Load(string path)
    {
        var loaded = PatternFile.Load(path);
        if (!loaded.ok) throw new InvalidOperationException("the service's pattern file cannot be used: " + loaded.error);
        // The hash is taken of the generator's fields as a replay sets them, so it is the one recordings carry.
        var generator = new PatternSystem();
        PatternFile.Apply(loaded.config!, generator);
        return new Street(loaded.config!, Path.GetFileName(path), StreetHash.Of(generator));
    }
}
