using Vexal;

// Sets preferences in a running engine, ends one frame, says so, then waits to be killed.
// Usage: Vexal.CrashProbe DATA_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vexal.CrashProbe DATA_DIR");
    return 2;
}

var engine = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = args[0] });
PlayerPrefs.SetInt("score", 42);
PlayerPrefs.SetFloat("volume", 0.75f);
PlayerPrefs.SetString("name", "Ünïcode 你好 'quoted'; DROP TABLE prefs; --");
PlayerPrefs.SetInt("overwritten", 1);
engine.Frame();
PlayerPrefs.SetInt("overwritten", 2);
engine.Frame();
// Set after the last ended frame: may or may not survive the kill.
PlayerPrefs.SetInt("unfinished", 7);
Console.WriteLine("CRASH-PROBE-READY");
Thread.Sleep(Timeout.Infinite);
return 0;
