using Mindpaw.Engine;
using Mindpaw.Engine.Audio;

namespace Engine.Tests;

/// <summary>Audio tests: a recording backend, and the warnings and errors logged during the test.</summary>
public abstract class AudioTest : EngineTest
{
    protected readonly AudioFakeBackend Backend = new();
    protected readonly List<string> Problems = new();
    readonly Action<LogLevel, string> _onLog;

    protected AudioTest()
    {
        _onLog = (level, message) => { if (level != LogLevel.Info && !message.StartsWith("Input:", StringComparison.Ordinal)) Problems.Add(message); };
        Log.LineLogged += _onLog;
        AudioSystem.SetBackend(Backend);
    }

    /// <summary>Points the content folder at a temporary one holding only this bank asset.</summary>
    protected void UseBankAsset(string json)
    {
        var dir = Path.Combine(DataDir, "content", "Resources", "Audio");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Banks.json"), json);
        Content.Root = Path.Combine(DataDir, "content");
    }

    protected static void Seconds(float s) => EngineRuntime.StepSeconds(s, 1f / 60f);

    public override void Dispose()
    {
        Log.LineLogged -= _onLog;
        AudioSystem.SetBackend(null);
        base.Dispose();
    }
}
