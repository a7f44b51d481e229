namespace Vantor.Desktop;

/// <summary>
/// What runs beside the app in its process (the demo's development servers): it chooses the shipped-content
/// folder the app reads and starts once the engine is up; disposing what <see cref="Start"/> returns stops it.
/// </summary>
internal interface IAppEnvironment
{
    /// <summary>The shipped-content folder the app reads, given its data folder.</summary>
    string ShippedContentFolder(string dataFolder);

    /// <exception cref="StartupException">What the app runs against cannot be set up.</exception>
    IDisposable Start();
}
