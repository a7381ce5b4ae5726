/*
 * Exercises SaveService against real files in a temporary folder: first start, round trips,
 * damaged files, missing permission, failed and overlapping writes, and reset, with a last test
 * for the storage-free TVOSSaveService. Loads answer through a callback while frames are stepped,
 * so the Load helper starts one and steps until the answer arrives. Two counters listen to the
 * service's requested and completed events, which lets tests check that the two stay paired.
 * Broken content is written straight to disk, past the service.
 */
using Xunit;
using System.Text;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

public class SaveServiceTests : SaveTestBase
{
    readonly SaveService service;
    int requested, completed;

    /// <summary>
    /// The base constructor has already run, so the engine is reset and the data path points to the
    /// test's folder before the service is made.
    /// </summary>
    public SaveServiceTests()
    {
        service = new SaveService();
        service.onSaveLoadRequested.AddListener(() => requested++);
        service.onSaveLoadCompleted.AddListener(() => completed++);
    }

    /// <summary>
    /// BeforeWrite is static, so a hook left in place would also run for the writes of later tests.
    /// </summary>
    public override void Dispose()
    {
        SaveFileWriter.BeforeWrite = null;
        base.Dispose();
    }

    string SavesDir => Path.Combine(DataDir, "SAVES");
    string PathOf(string file) => Path.Combine(SavesDir, file + ".dat");

    /// <summary>
    /// Creates the folder itself, because the service has not made one before its first write.
    /// </summary>
    void WriteFile(string file, string text)
    {
        Directory.CreateDirectory(SavesDir);
        File.WriteAllText(PathOf(file), text);
    }

    (bool called, T? record) Load<T>(string file, T? defaultValue = null) where T : SaveData, new()
    {
        bool called = false;
        T? record = null;
        service.LoadData<T>(file, r => { called = true; record = r; }, defaultValue);
        StepUntil(() => called, "load of " + file);
        return (called, record);
    }

    /// <summary>
    /// These are the values a new GameSaveData gives itself. They differ from what callers pass as
    /// their default, so the check shows which of the two came back.
    /// </summary>
    static void AssertConstructorDefaults(GameSaveData? record)
    {
        Assert.NotNull(record);
        Assert.Equal(1, record.SaveDataVersion);
        Assert.Equal(["Skin1"], record.UnlockedSkins);
        Assert.Equal(-1, record.PreviouslyPlayedLevel);
        Assert.Empty(record.levelData);
    }

    [Fact]
    public void First_start_writes_each_default_record_and_hands_back_that_very_object()
    {
        // Version 0 differs from the 1 set by the constructor, so reading 0 back at the end proves
        // that the passed object was written and not a new one.
        var game = new GameSaveData { SaveDataVersion = 0 };
        var settings = new SettingsSaveData();
        var achievements = new AchievementSaveData { UnlockedAchievements = [], ProgressableAchievements = [], securityCameraProgress = [] };
        object? gotGame = null, gotSettings = null, gotAchievements = null;

        service.LoadData<SettingsSaveData>("Settings", r => gotSettings = r, settings);
        service.LoadData<AchievementSaveData>("AchievementData", r => gotAchievements = r, achievements);
        service.LoadData<GameSaveData>("GameData", r => gotGame = r, game);
        // LoadData has only queued the work so far; the disk is untouched until frames run.
        Assert.False(Directory.Exists(SavesDir));
        StepUntil(() => gotGame is not null && gotSettings is not null && gotAchievements is not null, "three loads");

        Assert.Same(game, gotGame);
        Assert.Same(settings, gotSettings);
        Assert.Same(achievements, gotAchievements);
        foreach (var (file, record) in new (string, SaveData)[] { ("GameData", game), ("Settings", settings), ("AchievementData", achievements) })
        {
            // The stamp in the returned object must equal the one in the file, so it has to be set
            // before the record is turned into text.
            Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", record.TimeStamp);
            Assert.Contains($"\"TimeStamp\":\"{record.TimeStamp}\"", File.ReadAllText(PathOf(file)));
        }
        // This load passes no default, so the value can only come from the file written above.
        Assert.Equal(0, Load<GameSaveData>("GameData").record!.SaveDataVersion);
        // The counters are compared with each other and not with a number, so it does not matter
        // how many events the writing of defaults adds.
        Assert.Equal(requested, completed);
    }

    /// <summary>
    /// A development build writes line breaks and a release build does not. The flag is flipped
    /// between save and load to show that reading does not depend on the layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_survives_a_save_and_a_load_in_ascii(bool developmentBuild)
    {
        Application.isDevelopmentBuild = developmentBuild;
        var record = new GameSaveData
        {
            levelData = [new LevelData { buildIdx = 4, LevelName = "Act_1_Level_1", UnLocked = true, durationInLevel = LevelData.NotCompletedDuration }],
            interactableData = [new InteractableData { InteractableName = "Crâne ☃", levelidx = 4 }],
            UnlockedSkins = ["Skin1", "Skin3"],
            TutorialPlayed = true,
            PreviouslyPlayedLevel = 4,
        };
        service.SaveData("GameData", record, false);

        var bytes = File.ReadAllBytes(PathOf("GameData"));
        // Characters outside ASCII become question marks, so "Crâne ☃" comes back as "Cr?ne ?"
        // below.
        Assert.All(bytes, b => Assert.True(b < 0x80));
        Assert.Equal(developmentBuild, bytes.Contains((byte)'\n'));

        Application.isDevelopmentBuild = !developmentBuild;
        var back = Load<GameSaveData>("GameData").record!;
        // The marker for a level not yet completed is the largest float, so its text form must
        // keep enough digits to read back exactly.
        Assert.Equal(float.MaxValue, back.levelData[0].durationInLevel);
        Assert.Equal("Cr?ne ?", back.interactableData[0].InteractableName);
        // Comparing the JSON covers the fields not checked singly. The names differ in memory by
        // now, so the texts match only if the question marks also show in the JSON of the first
        // record.
        Assert.Equal(SaveJson.ToJson(record, false), SaveJson.ToJson(back, false));
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_missing_keys_keep_the_constructor_values()
    {
        // The file beats the passed default: qualityLevel is 3, not 0. An empty string counts as a
        // present value and is kept, while absent keys such as subtitles take what the constructor
        // set.
        WriteFile("Settings", """{"qualityLevel": 3, "futureSetting": {"deep": [1, 2]}, "masterVolume": 0.5, "language": ""}""");

        var settings = Load<SettingsSaveData>("Settings", new SettingsSaveData { qualityLevel = 0 }).record!;

        Assert.Equal(3, settings.qualityLevel);
        Assert.Equal(0.5f, settings.masterVolume);
        Assert.Equal("", settings.language);
        Assert.True(settings.subtitles);
        Assert.True(settings.firstPass);
        Assert.Equal(1, settings.SaveDataVersion);
    }

    /// <summary>
    /// An empty or blank file is treated apart from a broken one: the callback gets null even
    /// though a default was passed, a warning is logged, and the file stays where it is.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" \r\n ")]
    public void An_empty_file_delivers_no_record(string text)
    {
        WriteFile("GameData", text);

        var (called, record) = Load<GameSaveData>("GameData", new GameSaveData());

        Assert.True(called);
        Assert.Null(record);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("GameData.dat is empty"));
        Assert.True(File.Exists(PathOf("GameData")));
    }

    public static TheoryData<string> BrokenFiles => new() { "truncated", "not json", "deeply nested", "wrong types", "null", "array", "huge" };

    static void WriteBroken(string path, string kind)
    {
        if (kind == "huge")
        {
            using var f = new FileStream(path, FileMode.Create);
            // Setting the length gives a file of 52,428,800 zero bytes without building that
            // content in memory.
            f.SetLength(50L * 1024 * 1024);
            return;
        }
        var whole = SaveJson.ToJson(new GameSaveData { PreviouslyPlayedLevel = 12, TutorialPlayed = true }, false);
        // The kinds fail in different ways: some are not JSON at all, "wrong types" is valid JSON
        // whose values do not fit the fields, and "null" and "array" are valid JSON whose root is
        // not an object.
        File.WriteAllText(path, kind switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "not json" => "GAMEDATA v2\0\u0001 ~~~",
            "deeply nested" => "{\"levelData\":" + new string('[', 5000) + new string(']', 5000) + "}",
            "wrong types" => """{"levelData": "many", "PreviouslyPlayedLevel": "seven", "TutorialPlayed": 1}""",
            "null" => "null",
            "array" => "[1, 2, 3]",
            _ => throw new ArgumentException(kind),
        });
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_caller_gets_constructor_defaults(string kind)
    {
        Directory.CreateDirectory(SavesDir);
        WriteBroken(PathOf("GameData"), kind);
        var original = new FileInfo(PathOf("GameData")).Length;
        // The length and the first 4096 bytes stand for the whole content when the kept copy is
        // compared.
        var originalHead = File.ReadAllBytes(PathOf("GameData")).Take(4096).ToArray();

        // The 99 must not come back: after a broken file the caller gets a new record with -1, not
        // its own default.
        var record = Load<GameSaveData>("GameData", new GameSaveData { PreviouslyPlayedLevel = 99 }).record;

        AssertConstructorDefaults(record);
        // Just one copy may be kept, and its name has a varying end, hence the pattern.
        var kept = Assert.Single(Directory.GetFiles(SavesDir, "GameData.dat.broken-*"));
        Assert.Equal(original, new FileInfo(kept).Length);
        Assert.Equal(originalHead, File.ReadAllBytes(kept).Take(4096).ToArray());
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("GameData.dat could not be read") && l.Contains("kept it as " + Path.GetFileName(kept)));
        // The file was moved and not copied, so its old name is free for the next save.
        Assert.False(File.Exists(PathOf("GameData")));

        // the next save writes a fresh file beside the kept one
        service.SaveData("GameData", record!, false);
        Assert.True(File.Exists(PathOf("GameData")));
        Assert.Equal(original, new FileInfo(kept).Length);
        Assert.Equal(requested, completed);
    }

    [Fact]
    public void A_null_where_the_record_holds_a_list_takes_the_constructor_value()
    {
        // Nulls are repaired one by one. A null list takes the constructor's value, and a null
        // element becomes a default LevelData with buildIdx 0, so the entry with 5 keeps its place
        // at index 1. The good values survive, one warning names the repaired paths, and the file
        // is not set aside.
        WriteFile("GameData", """{"levelData": [null, {"buildIdx": 5}], "UnlockedSkins": null, "interactableData": null, "TutorialPlayed": true}""");

        var record = Load<GameSaveData>("GameData").record!;

        Assert.True(record.TutorialPlayed);
        Assert.Equal(["Skin1"], record.UnlockedSkins);
        Assert.Empty(record.interactableData);
        Assert.Equal([0, 5], record.levelData.Select(l => l.buildIdx));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("GameSaveData.UnlockedSkins") && l.Contains("GameSaveData.levelData[0]"));
        Assert.Empty(Directory.GetFiles(SavesDir, "*.broken-*"));
    }

    [Fact]
    public void Without_storage_permission_nothing_touches_the_disk_and_both_events_still_fire()
    {
        // Without permission a load hands back the passed default itself, or null if there was
        // none, and a save does not even stamp the record. The two loads and two saves still raise
        // both events, which gives the count of 4.
        SplashScreenController.HAS_STORAGE_PERMISSIONS = false;
        var settings = new SettingsSaveData();

        Assert.Same(settings, Load<SettingsSaveData>("Settings", settings).record);
        var (called, none) = Load<SettingsSaveData>("Settings", null);
        service.SaveData("Settings", settings, false);
        service.SaveData("Settings", settings, true);

        Assert.True(called);
        Assert.Null(none);
        Assert.Null(settings.TimeStamp);
        Assert.False(Directory.Exists(SavesDir));
        Assert.Equal(4, requested);
        Assert.Equal(4, completed);
    }

    [Fact]
    public void An_async_save_completes_after_its_file_is_written_with_the_record_as_it_was_asked()
    {
        var settings = new SettingsSaveData { qualityLevel = 3 };
        string? onDisk = null;
        // Reads the file at the very moment of the completed event, so an event raised before the
        // write had ended would be caught here.
        service.onSaveLoadCompleted.AddListener(() => onDisk = File.ReadAllText(PathOf("Settings")));

        service.SaveData("Settings", settings, true);
        Assert.Equal(1, requested);
        // The record is changed while the save is pending. The file must still hold 3, so SaveData
        // has to capture the content before it returns.
        settings.qualityLevel = 0;
        StepUntil(() => completed == 1, "async save");

        Assert.Contains("\"qualityLevel\":3", onDisk);
        Assert.Empty(Directory.GetFiles(SavesDir, "*" + SaveFileWriter.TempSuffix));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_leaves_the_previous_file_whole(bool async)
    {
        service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 7 }, false);
        var before = File.ReadAllBytes(PathOf("GameData"));
        // A folder with the name of the temporary file stops the writer from creating that file,
        // which forces a failure before the real one is replaced.
        Directory.CreateDirectory(PathOf("GameData") + SaveFileWriter.TempSuffix);

        service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 9 }, async);
        // The count reaches 2 only if the failed save raises its completed event too, so waiting
        // code is not left hanging.
        StepUntil(() => completed == 2, "failed save");

        Assert.Equal(before, File.ReadAllBytes(PathOf("GameData")));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Saving GameData failed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_saves_of_one_file_end_with_the_newest_record(bool newestIsSynchronous)
    {
        var written = new List<int>();
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        // The hook runs just before each write. It notes the level about to be written, signals
        // that a write has begun, and holds it until the gate opens. The list is locked because
        // writes can come from a worker as well as the main thread.
        SaveFileWriter.BeforeWrite = (_, bytes) =>
        {
            lock (written) written.Add(SaveJson.FromJson<GameSaveData>(Encoding.ASCII.GetString(bytes)).PreviouslyPlayedLevel);
            entered.Set();
            gate.Wait();
        };
        int InFile() => Load<GameSaveData>("GameData").record!.PreviouslyPlayedLevel;

        service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 1 }, true);
        // Waits until the first write is inside the hook, so that the second and third saves
        // surely arrive while it is in progress.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 2 }, true);
        if (newestIsSynchronous)
        {
            // the synchronous save waits for the write in progress, so someone else opens the gate
            _ = Task.Run(() => { Thread.Sleep(20); gate.Set(); });
            service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 3 }, false);
            // No frames are stepped for this save: a synchronous save must have its record on disk
            // when it returns.
            Assert.Equal(3, InFile());
        }
        else
        {
            service.SaveData("GameData", new GameSaveData { PreviouslyPlayedLevel = 3 }, true);
            gate.Set();
        }
        // At least three, since the load done by InFile raises the completed event as well.
        StepUntil(() => completed >= 3, "three saves");

        Assert.Equal(3, InFile());
        // Record 2 was replaced by 3 while it waited, so it is never written, yet its save still
        // counts as completed.
        lock (written) Assert.Equal([1, 3], written);
    }

    /// <summary>
    /// The case without a folder shows that reset still reaches the quit when there is nothing to
    /// delete.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_deletes_the_save_files_once_and_then_quits(bool folderExists)
    {
        if (folderExists)
        {
            WriteFile("GameData", "{}");
            WriteFile("Settings", "{}");
            Directory.CreateDirectory(Path.Combine(SavesDir, "keep"));
            File.WriteAllText(Path.Combine(SavesDir, "keep", "note.txt"), "x");
        }

        service.ResetData();
        // The second call must not start another routine while the first is pending; the count
        // under the reset tag stays 1.
        service.ResetData();
        Assert.Equal(1, Routines.Count(SaveServiceBase.ResetTag));
        StepUntil(() => Application.QuitRequested, "quit after reset");

        if (folderExists)
        {
            // Only files directly in the folder are deleted; subfolders and their content stay.
            Assert.Empty(Directory.GetFiles(SavesDir));
            Assert.True(File.Exists(Path.Combine(SavesDir, "keep", "note.txt")));
        }
        Assert.Equal(0, requested);
    }

    /// <summary>
    /// The test's constructor has already made one service, so the one made here is the second. It
    /// works with the same folder but does not take over the registration, and the start-up line is
    /// logged only once.
    /// </summary>
    [Fact]
    public void The_first_service_made_is_the_registered_one()
    {
        var second = new SaveService();

        Assert.Same(service, SaveService.Get);
        Assert.NotSame(second, SaveService.Get);
        Assert.Equal(Path.Combine(DataDir, "SAVES"), second.DirectoryPath);
        Assert.Single(Lines(LogLevel.Info), l => l == "LOADED SAVE SYSTEM: " + DataDir);
    }

    [Fact]
    public void The_storage_free_service_hands_back_defaults_a_frame_later_without_events()
    {
        var tv = new TVOSSaveService();
        int events = 0;
        tv.onSaveLoadRequested.AddListener(() => events++);
        tv.onSaveLoadCompleted.AddListener(() => events++);
        var settings = new SettingsSaveData();
        SettingsSaveData? got = null;
        bool reset = false;

        tv.LoadData<SettingsSaveData>("Settings", r => got = r, settings);
        tv.SaveData("Settings", settings, true);
        tv.SaveData("Settings", settings, false);
        Routines.Run(tv.ResetSaveData(() => reset = true));
        // Neither callback may run inside the call itself. Both come with the next frame, so
        // callers see the same delayed order as with the service that uses files.
        Assert.Null(got);
        Assert.False(reset);
        Frame();

        Assert.Same(settings, got);
        Assert.True(reset);
        Assert.Equal(0, events);
        // No stamp, no folder and no events show that both saves did nothing.
        Assert.Null(settings.TimeStamp);
        Assert.False(Directory.Exists(SavesDir));
    }
}
