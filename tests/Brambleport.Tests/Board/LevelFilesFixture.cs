namespace Brambleport.Tests.Board;

/// <summary>
/// A fresh world whose built-in files are the test's own <see cref="builtIn"/> table (path without
/// "content/" → text), with a field assistant to load them and helpers for device copies.
/// </summary>
public abstract class LevelFilesFixture
{
    protected readonly Dictionary<string, string> builtIn = new();
    protected readonly FieldAssistant fa;

    protected LevelFilesFixture(string objectName = "test")
    {
        World.Reset();
        LevelFiles.builtInOverride = path => builtIn.TryGetValue(path, out var t) ? t : null;
        fa = World.Make<FieldAssistant>(objectName);
    }

    protected static string DevicePath(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    protected static void DeviceFile(string fileName, string text) => File.WriteAllText(DevicePath(fileName), text);
}
