/*
 * Runs one vantor-pack command: the first argument picks it, the rest are parsed as options, and
 * the work goes to PackageBuilder, ContentTreeBuilder or RemoteConfig. Each path reads its options
 * first, then rejects unknown ones, and only then opens or writes files. Failures travel as
 * exceptions to the catch blocks at the end, which turn them into exit codes: 2 for wrong usage, 1
 * for source or file problems, 0 for success. Results go to standard output, error messages to
 * standard error.
 */
using Vantor;
using Vantor.Pack;
using Vantor.Pack.Cli;

// Option names and defaults are repeated here by hand, so a change to the option reads below needs
// the same change in this text.
const string Usage = """
    vantor-pack: makes the content the app updates from.

      vantor-pack hall   --source DIR --out DIR --version N --deployment FILE [--theme NAME] [--plain-lua]
      vantor-pack game   --source DIR --out DIR --version N --deployment FILE --id N [--plain-lua]
      vantor-pack all    --source DIR --out DIR --deployment FILE [--theme NAME] [--plain-lua]
      vantor-pack config --out DIR --update-server URL --resource-version N [--api-server URL]
                         [--web-server URL] [--service-system URL] [--apk-url URL] [--apk-version N]
                         [--app-update true|false]

    A package source folder holds lua/ (scripts, enciphered to .luac unless --plain-lua, written for
    lua/lua64 and lua/lua32), bundles/ (a file X.ext, or a folder X.bundle of asset files, becomes the
    scrambled bundle X.vexal3d whose main asset is X) and files/ (copied as they are).
    "all" builds a content folder holding hall/ and games/<id>/ package sources, rebuilding only the
    packages whose sources changed since the last build into the same --out, each with the next version
    (kept in DIR.content-versions.json beside the --out folder DIR, so it is not published with the tree);
    a folder web/ in it holds bundles scripts download by URL: web/X.bundle becomes the plain (not
    scrambled) bundle Web/X.vexal3d.
    --out is the content server's root: the hall goes to Android/<theme>/ (theme default ThemeA, its zip
    Android/<theme>/Zips/res.zip), game n to Android/Game_n/ (zip and digest Android/Zips/Game_n.zip and
    .txt), the remote configuration to config/domain. --deployment is the deployment settings file whose
    scramble key the app uses.
    """;

try
{
    // The length test comes first because args[0] does not exist on an empty command line.
    if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
    {
        Console.WriteLine(Usage);
        // Asking for help is a success (0), while giving no command at all counts as wrong usage
        // (2), so a script that forgets its arguments fails.
        return args.Length == 0 ? 2 : 0;
    }
    // The command itself is skipped. The set names the option that stands alone, without a value
    // after it.
    var options = new Arguments(args.Skip(1), new HashSet<string> { "plain-lua" });
    switch (args[0])
    {
        case "hall":
        case "game":
            var package = PackageOptionsFrom(args[0], options);
            Console.Error.WriteLine($"packing the {package.Kind.Describe()} from {package.SourceFolder}");
            var result = PackageBuilder.Build(package, new ConsoleProgress());
            Console.WriteLine(result.Summary());
            return 0;
        case "all":
            var source = options.Required("source");
            var outRoot = options.Required("out");
            // The same default stands in PackageOptionsFrom. Both must agree, or "hall" and "all"
            // would put the hall into different theme folders.
            var theme = options.Optional("theme") ?? "ThemeA";
            var plainScripts = options.Flag("plain-lua");
            var deploymentFile = options.Required("deployment");
            // Stays after the last option read and before the deployment file is opened, so a
            // mistyped option ends the run before any work starts.
            options.RejectUnknown();
            var key = ScrambleKey(deploymentFile);
            foreach (var built in ContentTreeBuilder.Build(source, outRoot, key, theme, new ConsoleProgress(), plainScripts))
                Console.WriteLine($"{built.Kind.Describe()}: version {built.Version}{(built.Rebuilt ? " (built)" : " (current)")}");
            return 0;
        case "config":
            // ConfigFrom leaves "out" unread because it is no part of the document, so the check
            // for unknown options has to wait until after the next line.
            var config = ConfigFrom(options);
            var root = options.Required("out");
            options.RejectUnknown();
            Console.WriteLine($"remote configuration written to {config.Write(root)} (hall resource version {config.ResourceVersion}, content server {config.UpdateServer})");
            // Either address missing is enough for the warning. The document is already written by
            // then and the exit code stays 0.
            if (config.ApiServer.Length == 0 || config.WebServer.Length == 0)
                Console.Error.WriteLine("vantor-pack: warning: no --api-server or --web-server was given; the app's sign-in and web requests will fail until the configuration names them (the development server's address serves both).");
            return 0;
        default:
            // Thrown inside the try, so it reaches the UsageException handler below and gives exit
            // code 2.
            throw new UsageException($"unknown command \"{args[0]}\"; use hall, game or config.");
    }
}
catch (UsageException e)
{
    Console.Error.WriteLine("vantor-pack: " + e.Message + " (vantor-pack --help lists the options)");
    return 2;
}
catch (PackException e)
{
    // Each problem gets a line of its own before the total, so one run shows all that were
    // gathered.
    foreach (var error in e.Errors)
        Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine($"vantor-pack: {e.Errors.Count} problem{(e.Errors.Count == 1 ? "" : "s")} in the sources; nothing was written.");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    // A missing deployment file ends here, since FileNotFoundException is an IOException.
    // Exception types outside the filter are not caught and end the process with a stack trace.
    Console.Error.WriteLine("vantor-pack: " + e.Message);
    return 1;
}

static PackageOptions PackageOptionsFrom(string command, Arguments options)
{
    var source = options.Required("source");
    var contentRoot = options.Required("out");
    var version = options.RequiredInt("version");
    // The command is "hall" or "game" here, as the switch lets no other through. The id is
    // required for a game alone, and the theme is read for the hall alone.
    PackageKind kind = command == "hall" ? new PackageKind.Hall(options.Optional("theme") ?? "ThemeA") : new PackageKind.Game(options.RequiredInt("id"));
    var plain = options.Flag("plain-lua");
    var deploymentFile = options.Required("deployment");
    options.RejectUnknown();
    var scrambleKey = ScrambleKey(deploymentFile);
    return new PackageOptions
    {
        Kind = kind,
        Version = version,
        SourceFolder = source,
        ContentRoot = contentRoot,
        ScrambleKey = scrambleKey,
        PlainScripts = plain,
    };
}

// The key is the settings' WavCode value. The file is read anew on each call, and read failures
// pass up to the handlers above.
static string ScrambleKey(string deploymentFile) =>
    DeploymentSettings.Parse(File.ReadAllText(deploymentFile), $"\"{deploymentFile}\"").WavCode;

// Trailing slashes are cut from the content server ("root//" becomes "root"), so a path added with
// its own "/" does not get a double one. Options left out become "", 0 or false, and ToJson still
// writes those fields.
static RemoteConfig ConfigFrom(Arguments options) => new()
{
    UpdateServer = options.Required("update-server").TrimEnd('/'),
    ResourceVersion = options.RequiredInt("resource-version"),
    ApiServer = options.Optional("api-server") ?? "",
    WebServer = options.Optional("web-server") ?? "",
    ServiceSystem = options.Optional("service-system") ?? "",
    ApkDownloadUrl = options.Optional("apk-url") ?? "",
    ApkVersion = options.OptionalInt("apk-version", 0),
    AppUpdate = options.OptionalBool("app-update", false),
};
