namespace Vantor.Pack;

/// <summary>Which package a build makes and where it lives on the content server and in the data folder.</summary>
public abstract record PackageKind
{
    /// <summary>The content server's platform folder.</summary>
    public const string PlatformFolder = "Android";

    public const string ZipsFolder = "Zips";

    private PackageKind()
    {
    }

    /// <summary>The package tree below the content root (files, "files.txt", "ResVersion.txt").</summary>
    public abstract string TreeFolder { get; }

    /// <summary>The "Zips" folder that holds this package's zip and digest, below the content root.</summary>
    public abstract string ZipFolder { get; }

    /// <summary>"res.zip" or "Game_" + id + ".zip".</summary>
    public abstract string ZipName { get; }

    /// <summary>The prefix of the zip's entries: the package root relative to the data folder, which the zip unpacks into.</summary>
    public abstract string EntryPrefix { get; }

    /// <summary>The digest file beside the zip: its name with ".txt" for ".zip".</summary>
    public string DigestName => Path.ChangeExtension(ZipName, ".txt");

    public abstract string Describe();

    /// <summary>The hall of one theme: "Android/" + theme, its zip "Android/" + theme + "/Zips/res.zip".</summary>
    public sealed record Hall(string Theme) : PackageKind
    {
        public override string TreeFolder => $"{PlatformFolder}/{Theme}";
        public override string ZipFolder => $"{PlatformFolder}/{Theme}/{ZipsFolder}";
        public override string ZipName => "res.zip";
        public override string EntryPrefix => "";
        public override string Describe() => $"hall (theme {Theme})";
    }

    /// <summary>Game package n: "Android/Game_n", its zip "Android/Zips/Game_n.zip" with entries below "Game_n/".</summary>
    public sealed record Game(int Id) : PackageKind
    {
        public override string TreeFolder => $"{PlatformFolder}/Game_{Id}";
        public override string ZipFolder => $"{PlatformFolder}/{ZipsFolder}";
        public override string ZipName => $"Game_{Id}.zip";
        public override string EntryPrefix => $"Game_{Id}/";
        public override string Describe() => $"game {Id}";
    }
}
