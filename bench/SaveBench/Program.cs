using System.Diagnostics;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

// Main-thread cost of the save service and of text lookups: what a frame pays when a save starts,
// when a load's record is built, and per localised text.
Log.WriteToConsole = false;
var dataDir = Path.Combine(Path.GetTempPath(), "mindpaw-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);
EngineRuntime.Initialize(headless: true);
Application.persistentDataPath = dataDir;

var progress = new GameSaveData
{
    levelData = Enumerable.Range(3, 78).Select(i => new LevelData { buildIdx = i, LevelName = $"Act_{i / 10}_Level_{i % 10}", UnLocked = true, Complete = i % 2 == 0, attempts = i, durationInLevel = i * 37.5f }).ToArray(),
    interactableData = Enumerable.Range(0, 60).Select(i => new InteractableData { InteractableName = $"Collectable_{i}", levelidx = i }).ToList(),
    UnlockedSkins = ["Skin1", "Skin2", "Skin3", "Skin4"],
};
var service = new SaveService();

double PerCall(int n, Action action)
{
    for (int i = 0; i < n / 10; i++) action();
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) action();
    return clock.Elapsed.TotalMicroseconds / n;
}

// starting an async save runs its first step inline: time stamp, JSON, ASCII bytes, the write handed to a worker
var start = PerCall(2000, () => Routines.Run(service.SaveDataAsync("GameData", progress)));
EngineRuntime.StepUntil(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0, 30f);
for (int i = 0; i < 200 && Routines.Count(SaveServiceBase.SaveSystemTag) > 0; i++) { Thread.Sleep(5); EngineRuntime.Step(1f / 60f); }

bool got = false;
var load = PerCall(200, () =>
{
    got = false;
    service.LoadData<GameSaveData>("GameData", _ => got = true, null);
    while (!got) { EngineRuntime.Step(1f / 60f); if (!got) Thread.Yield(); }
});

LocalizationManager.InjectionData = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", "Localisation", "Master.json"));
LocalizationManager.Init();
Routines.Run(LocalizationManager.Instance!.LoadLocalisationValues());
var lookup = PerCall(200_000, () => LocalizationManager.Instance!.GetLocalizedValue("Menu", "PressToStart", "DEFAULT"));

Console.WriteLine($"progress record: {progress.levelData.Length} levels, {new FileInfo(Path.Combine(dataDir, "SAVES", "GameData.dat")).Length} bytes");
Console.WriteLine($"start an async save (main thread): {start:F1} us");
Console.WriteLine($"load round trip (frames + worker + parse): {load:F1} us");
Console.WriteLine($"text lookup: {lookup * 1000:F0} ns");
Directory.Delete(dataDir, true);
