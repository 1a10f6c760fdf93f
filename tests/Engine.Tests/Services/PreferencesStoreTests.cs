/*
 * Checks the preferences store: typed values in memory, saved as JSON through a temporary file.
 * Most tests change values in one store, flush it, and open a second store on the same folder to
 * see what reached the disk. The store tracks whether anything really changed, and saves through
 * Flush, SaveIfChanged or, for keys named with WriteSoon, SaveIfUrgent. Two kinds of bad file are
 * kept apart: a damaged one is moved aside and writing goes on, while one that can't be read,
 * comes from a newer format or can't be moved blocks writing for the whole run.
 */
using System.Text;
using Vornhal.Engine.Services;

namespace Vornhal.Engine.Tests.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Shared by the stores a test opens, so an assert on its line count covers every reopen as
    /// well.
    /// </summary>
    private readonly Log _log = new(folder: null, echoToConsole: false);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call builds a new store that loads from disk, which stands for a restart of the
    /// program.
    /// </summary>
    private PreferencesStore Open() => new(_dir.Path, _log);

    private string PrefsPath => _dir.File(PreferencesStore.FileName);

    [Fact]
    public void AbsentKeysReadAsZeroEmptyOrTheGivenDefault()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(0f, store.GetFloat("Sensitivity"));
        Assert.Equal("", store.GetString("FirstTime"));
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal(2.5f, store.GetFloat("Sensitivity", 2.5f));
        Assert.Equal("none", store.GetString("FirstTime", "none"));
        // Reading with a default must not store that default.
        Assert.False(store.HasKey("level"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void AKeyAnswersOnlyForTheKindItWasStoredAs(string kind)
    {
        var store = Open();
        switch (kind)
        {
            case "int": store.SetInt("k", 1); break;
            case "float": store.SetFloat("k", 1f); break;
            default: store.SetString("k", "1"); break;
        }

        Assert.Equal(kind == "int" ? 1 : 0, store.GetInt("k"));
        // The default of -1 tells "no int here" apart from a stored 0.
        Assert.Equal(kind == "int" ? 1 : -1, store.GetInt("k", -1));
        Assert.Equal(kind == "float" ? 1f : 0f, store.GetFloat("k"));
        Assert.Equal(kind == "float" ? 1f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(kind == "text" ? "1" : "", store.GetString("k"));
        Assert.Equal(kind == "text" ? "1" : "d", store.GetString("k", "d"));
    }

    /// <summary>
    /// A key has one slot whatever the kind: after SetString the int 5 is gone, not hidden beside
    /// the text.
    /// </summary>
    [Fact]
    public void WritingAnotherKindReplacesTheOldValue()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "x");

        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k"));
    }

    [Fact]
    public void AllKindsSurviveAFlushAndReopen()
    {
        // These are values a text format easily loses: negative zero, the smallest and largest
        // floats, a third that needs all its digits, and NaN and the infinities, which JSON
        // numbers can't express.
        float[] floats = { 2.0f, 0.1f, -0f, float.Epsilon, float.MaxValue, 1f / 3f, 16777217f, float.NaN, float.NegativeInfinity, float.PositiveInfinity };
        var store = Open();
        store.SetInt("level", 1);
        store.SetInt("min", int.MinValue);
        store.SetFloat("one", 1.0f);
        for (int i = 0; i < floats.Length; i++)
            store.SetFloat("f" + i, floats[i]);
        store.SetString("SoundOn", "true");
        store.SetString("odd \"key\"\n", "é ✓ \u0001 \"quoted\"");
        store.SetString("empty", "");
        Assert.True(store.Flush());

        var again = Open();

        Assert.Equal(1, again.GetInt("level"));
        // Kinds must survive the file too: int 1 does not answer as a float, and float 1.0 below
        // does not come back as an int.
        Assert.Equal(0f, again.GetFloat("level"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(1f, again.GetFloat("one"));
        Assert.Equal(0, again.GetInt("one"));
        // Compares bits because 0f equals -0f as a float, so a lost sign would go unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        Assert.Equal("true", again.GetString("SoundOn"));
        Assert.Equal("é ✓ \u0001 \"quoted\"", again.GetString("odd \"key\"\n"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.Dirty);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheFileKeepsEachValuesKind()
    {
        var store = Open();
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("t", "1");
        store.Flush();

        string json = File.ReadAllText(PrefsPath);
        // Each entry is an object whose single property names the kind, such as "i":{"int":1}.
        // That is how 1 and 1.0 stay apart on disk.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(1, entries.GetProperty("i").GetProperty("int").GetInt32());
        Assert.Equal(1f, entries.GetProperty("f").GetProperty("float").GetSingle());
        Assert.Equal("1", entries.GetProperty("t").GetProperty("text").GetString());
    }

    [Fact]
    public void ALoneSurrogateDoesNotStopTheOtherEntriesFromSaving()
    {
        var store = Open();
        // Half of a surrogate pair has no UTF-8 form. It is saved as U+FFFD, so this one character
        // is lost but the flush succeeds and "level" is kept.
        store.SetString("broken", "a\uD800b");
        store.SetInt("level", 4);

        Assert.True(store.Flush());
        var again = Open();
        Assert.Equal(4, again.GetInt("level"));
        Assert.Equal("a\uFFFDb", again.GetString("broken"));
    }

    [Fact]
    public void FlushLeavesNoTemporaryFileBehind()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.Flush();

        Assert.True(File.Exists(PrefsPath));
        // The temporary file must be gone once its contents have become the real file.
        Assert.False(File.Exists(PrefsPath + PreferencesStore.TempSuffix));
    }

    [Fact]
    public void AStaleTemporaryFileFromACrashIsIgnoredAndReplaced()
    {
        var first = Open();
        first.SetInt("level", 3);
        first.Flush();
        // Cut off in the middle of a key, as after a crash during a write. Loading must not look
        // at it, and the next flush must be able to write over it.
        File.WriteAllText(PrefsPath + PreferencesStore.TempSuffix, "{\"version\":1,\"entries\":{\"lev");

        var store = Open();
        Assert.Equal(3, store.GetInt("level"));
        store.SetInt("level", 4);
        Assert.True(store.Flush());

        Assert.False(File.Exists(PrefsPath + PreferencesStore.TempSuffix));
        Assert.Equal(4, Open().GetInt("level"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheFolderIsCreatedOnTheFirstWrite()
    {
        string nested = Path.Combine(_dir.Path, "a", "b");
        var store = new PreferencesStore(nested, _log);
        // Opening a store on a missing folder reads as empty and creates nothing; the first real
        // write makes both levels.
        Assert.False(Directory.Exists(nested));

        store.SetInt("level", 2);
        Assert.True(store.Flush());

        Assert.Equal(2, new PreferencesStore(nested, _log).GetInt("level"));
    }

    [Fact]
    public void NothingIsWrittenWhenNothingChanged()
    {
        var store = Open();
        // With nothing to save, Flush reports success without creating a file.
        Assert.True(store.Flush());
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("level", 3);
        store.SetFloat("Sensitivity", 2f);
        store.SetString("SoundOn", "true");
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        // An old fixed time makes any rewrite visible, even one that writes the same bytes within
        // the clock's resolution.
        var stamp = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        byte[] before = File.ReadAllBytes(PrefsPath);

        // The menu rewrites the same values every frame.
        store.SetInt("level", 3);
        store.SetFloat("Sensitivity", 2f);
        store.SetString("SoundOn", "true");
        Assert.False(store.Dirty);
        Assert.True(store.Flush());
        Assert.True(store.SaveIfChanged());

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PrefsPath));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void ALoadedStoreIsCleanUntilAValueReallyChanges()
    {
        var first = Open();
        first.SetFloat("z", 0f);
        first.SetFloat("n", float.NaN);
        first.Flush();

        var store = Open();
        Assert.False(store.Dirty);
        // NaN never equals itself with ==, so a plain comparison would mark the store dirty on
        // each call.
        store.SetFloat("n", float.NaN);
        Assert.False(store.Dirty);
        // Zero and negative zero are equal as numbers but count as a change, since their bits
        // differ.
        store.SetFloat("z", -0f);
        Assert.True(store.Dirty);
        store.Flush();
        Assert.False(store.Dirty);
        // The number is still zero, but the kind goes from float to int, which is a change as
        // well.
        store.SetInt("z", 0);
        Assert.True(store.Dirty);
    }

    [Fact]
    public void DeleteKeyRemovesAndDirtiesOnlyWhenTheKeyExisted()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.Flush();

        // Deleting an absent key must not cause a write.
        store.DeleteKey("missing");
        Assert.False(store.Dirty);
        store.DeleteKey("level");
        Assert.True(store.Dirty);
        store.Flush();

        Assert.False(Open().HasKey("level"));
    }

    /// <summary>
    /// Covers text that is no JSON, a cut-off file, a wrong root or entries type, and a missing,
    /// zero or non-numeric version. A number above the known version is not damage; KeptFiles
    /// covers that case.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "this is not json",
        "",
        "{\"version\":1,\"entries\":{\"level\":{\"int\":3}",
        "[1,2,3]",
        "{\"version\":1,\"entries\":[]}",
        "{\"version\":1}",
        "{\"entries\":{}}",
        "{\"version\":0,\"entries\":{}}",
        "{\"version\":\"2\",\"entries\":{}}",
        "\"just a string\"",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmpty(string contents)
    {
        File.WriteAllText(PrefsPath, contents);

        AssertRecoversFrom(Encoding.UTF8.GetBytes(contents));
    }

    [Fact]
    public void AFileWithBrokenUtf8IsSetAside()
    {
        // The good entry before the broken one must not survive either.
        byte[] contents = [.. "{\"version\":1,\"entries\":{\"level\":{\"int\":3},\"t\":{\"text\":\""u8, 0xFF, 0xFE, .. "\"}}}"u8];
        // Written as raw bytes, since WriteAllText would encode a string into valid UTF-8.
        File.WriteAllBytes(PrefsPath, contents);

        AssertRecoversFrom(contents);
    }

    /// <summary>
    /// Expects the caller to have written the damaged contents to PrefsPath already. Opens a store,
    /// checks that the file was moved to the first free name, and then checks that saving works
    /// again.
    /// </summary>
    private void AssertRecoversFrom(byte[] contents)
    {
        // Earlier damaged files may hold progress worth recovering by hand: none is replaced.
        File.WriteAllText(PrefsPath + PreferencesStore.DamagedSuffix, "an older damaged file");
        // The plain name and ".1" are now taken, so the damaged file must end up as ".2".
        File.WriteAllText(PrefsPath + PreferencesStore.DamagedSuffix + ".1", "another one");

        var store = Open();

        Assert.False(store.HasKey("level"));
        Assert.False(store.HasKey("t"));
        // Moving the file away frees its path, so the store may write there again.
        Assert.False(store.KeepsFile);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal("an older damaged file", File.ReadAllText(PrefsPath + PreferencesStore.DamagedSuffix));
        Assert.Equal("another one", File.ReadAllText(PrefsPath + PreferencesStore.DamagedSuffix + ".1"));
        // Compared as bytes, because broken UTF-8 would not survive being read as text.
        Assert.Equal(contents, File.ReadAllBytes(PrefsPath + PreferencesStore.DamagedSuffix + ".2"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(PreferencesStore.DamagedSuffix + ".2", line);

        store.SetInt("level", 2);
        // The new file must load normally, which shows that recovery leaves a usable store.
        Assert.True(store.Flush());
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void TheFirstDamagedFileTakesThePlainName()
    {
        File.WriteAllText(PrefsPath, "not json");

        Open();

        Assert.Equal("not json", File.ReadAllText(PrefsPath + PreferencesStore.DamagedSuffix));
        Assert.False(File.Exists(PrefsPath + PreferencesStore.DamagedSuffix + ".1"));
    }

    /// <summary>
    /// The real file operations, passed in for the cases where that step should not fail.
    /// </summary>
    private static readonly Func<string, byte[]> Reads = File.ReadAllBytes;
    /// <summary>
    /// Without overwrite, a move onto an existing file throws instead of replacing it.
    /// </summary>
    private static readonly Action<string, string> Moves = (a, b) => File.Move(a, b, false);

    /// <summary>
    /// The names also steer the test: "unreadable" makes reading throw, and a name containing
    /// "move" makes moving throw.
    /// </summary>
    public static TheoryData<string> KeptFiles => new() { "unreadable", "newer", "damaged, the move fails" };

    /// <summary>A file the store cannot use but must not lose: defaults this run, the file left byte for byte.</summary>
    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void AFileThatIsNotDamagedOrCannotBeMovedIsLeftAsItIsAndNothingIsWrittenOverIt(string kind)
    {
        // Each text holds TotCoin 900, so the 0 read later shows that nothing was taken from it.
        // The damaged one lacks its closing braces; the unreadable one is valid, so the failed
        // read alone is what stops the store.
        string contents = kind switch
        {
            "newer" => "{\"version\":2,\"entries\":{\"TotCoin\":{\"int\":900},\"new\":{\"colour\":\"red\"}}}",
            "damaged, the move fails" => "{\"version\":1,\"entries\":{\"TotCoin\":{\"int\":900}",
            _ => "{\"version\":1,\"entries\":{\"TotCoin\":{\"int\":900}}}",
        };
        File.WriteAllText(PrefsPath, contents);
        Func<string, byte[]> read = kind == "unreadable" ? _ => throw new UnauthorizedAccessException("Access to the path is denied.") : Reads;
        Action<string, string> move = kind.Contains("move") ? (_, _) => throw new IOException("Read-only file system") : Moves;

        var store = new PreferencesStore(_dir.Path, _log, read, move);

        Assert.Equal(0, store.GetInt("TotCoin"));
        // KeepsFile is what blocks writing; NewerFormat separates the one case where the file is
        // fine but too new.
        Assert.True(store.KeepsFile);
        Assert.Equal(kind == "newer", store.NewerFormat);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(kind switch { "newer" => "newer version", "unreadable" => "could not be read", _ => "could not be set aside" }, line);
        Assert.Contains("leaving it as it is", line);

        store.SetInt("TotCoin", 50);
        store.WriteSoon("TotCoin");
        // All three ways of saving report success though nothing is written, so callers don't
        // treat the kept file as a failed save.
        Assert.True(store.SaveIfUrgent());
        Assert.True(store.Flush());
        Assert.True(store.SaveIfChanged());

        // The value still works in memory for the rest of the run.
        Assert.Equal(50, store.GetInt("TotCoin"));
        Assert.Equal(contents, File.ReadAllText(PrefsPath));
        // The original is the sole file left: no temporary file and no set-aside copy.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir.Path));
        Assert.Equal(0, store.WriteCount);
        // The skipped write is said once, not on every try.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("not saved this run", _log.Lines[1]);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadRightsIsLeftAsItIs()
    {
        // Unix file modes don't exist on Windows, and root can read the file whatever its mode.
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "A process with full rights reads any file.");
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{}}");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        try
        {
            var store = Open();
            store.SetInt("level", 3);
            store.Flush();
            Assert.True(store.KeepsFile);
            Assert.False(File.Exists(PrefsPath + PreferencesStore.DamagedSuffix));
        }
        finally
        {
            // Rights are given back even when an assert fails, and the read below needs them.
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("{\"version\":1,\"entries\":{}}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void AChangeToAWriteSoonKeyIsWrittenOnceWhateverHowManyChanged()
    {
        var store = Open();
        store.WriteSoon("TotCoin", "level");

        store.SetString("SoundOn", "false");
        // "SoundOn" was not named in WriteSoon, so nothing is urgent: the call succeeds without
        // writing and the change stays pending.
        Assert.True(store.SaveIfUrgent());
        Assert.Equal(0, store.WriteCount);
        Assert.True(store.Dirty);

        store.SetInt("TotCoin", 440);
        store.SetInt("level", 2);
        store.SetInt("TotCoin", 441);
        Assert.True(store.SaveIfUrgent());
        // The first call wrote all three changes together, so this one finds nothing to do and the
        // count stays at 1.
        Assert.True(store.SaveIfUrgent());
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.Dirty);
        var disk = Open();
        Assert.Equal(441, disk.GetInt("TotCoin"));
        Assert.Equal(2, disk.GetInt("level"));
        // An urgent write saves the whole store, so the earlier ordinary change goes to disk with
        // it.
        Assert.Equal("false", disk.GetString("SoundOn"));

        // Writing the same value again is no change.
        store.SetInt("TotCoin", 441);
        // Deleting a WriteSoon key is urgent too, which brings the count to 2.
        store.DeleteKey("level");
        Assert.True(store.SaveIfUrgent());
        Assert.Equal(2, store.WriteCount);
        Assert.False(Open().HasKey("level"));
    }

    [Fact]
    public void TheWorldWritesAWriteSoonChangeAtTheEndOfItsFrame()
    {
        // The host keeps its preferences in the test's folder, so PrefsPath and Open see what it
        // writes.
        using var host = new HeadlessHost(_dir.Path);
        host.Prefs.WriteSoon("TotCoin");
        host.Prefs.SetFloat("Sensitivity", 3f);
        host.Step(1);
        // An ordinary change does not reach the disk at the end of a frame.
        Assert.False(File.Exists(PrefsPath));

        var earner = host.World.Create("Earner").AddComponent(new Earner());
        host.Step(1);
        Assert.Equal(1, host.Prefs.WriteCount);
        Assert.Equal(10, Open().GetInt("TotCoin"));
        Assert.Equal(3f, Open().GetFloat("Sensitivity"));
        // Further frames without changes must not write again.
        host.Step(3);
        Assert.Equal(1, host.Prefs.WriteCount);
    }

    /// <summary>
    /// Changes a WriteSoon key from inside a frame, the way a game component would.
    /// </summary>
    private sealed class Earner : Component
    {
        private bool _paid;

        protected internal override void OnUpdate()
        {
            if (_paid) return;
            // Pays once. Without this flag each later frame would go from 10 to 5 and back, and
            // the closing check on the write count would fail.
            _paid = true;
            // Two changes in one frame: one write, after both.
            World.Prefs.SetInt("TotCoin", 5);
            World.Prefs.SetInt("TotCoin", 10);
        }
    }

    [Fact]
    public void AFailedUrgentWriteIsNotRetriedEveryFrame()
    {
        // A folder in the file's place makes the write fail. Opening the store logs nothing about
        // it, so the one line expected below comes from the write.
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        store.WriteSoon("TotCoin");
        store.SetInt("TotCoin", 1);

        Assert.False(store.SaveIfUrgent());
        // The failure clears the urgency but not Dirty: this call has nothing urgent and returns
        // true, while the value waits for the next Flush.
        Assert.True(store.SaveIfUrgent());
        Assert.Single(_log.Lines);
        Assert.True(store.Dirty);

        Directory.Delete(PrefsPath);
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt("TotCoin"));
    }

    [Fact]
    public void EntriesOfTheWrongShapeAreSkippedWithOneLogLine()
    {
        // Nine entries are bad: 3.5 is no integer, 2147483648 is one above int.MaxValue, 1e39
        // exceeds the float range, and the rest have a wrong type, an unknown kind, two kinds or
        // none. The three good ones stand before and after them, so loading must carry on past a
        // bad entry.
        File.WriteAllText(PrefsPath, """
            {"version":1,"entries":{
              "good":{"int":3},
              "fraction":{"int":3.5},
              "big":{"int":2147483648},
              "quoted":{"int":"3"},
              "overflow":{"float":1e39},
              "list":{"text":["a"]},
              "bare":5,
              "unknown":{"bool":true},
              "two":{"int":1,"text":"1"},
              "none":{},
              "f":{"float":0.1},
              "t":{"text":"true"}
            }}
            """);

        var store = Open();

        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal(0.1f, store.GetFloat("f"));
        Assert.Equal("true", store.GetString("t"));
        foreach (string key in new[] { "fraction", "big", "quoted", "overflow", "list", "bare", "unknown", "two", "none" })
            Assert.False(store.HasKey(key), key);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("skipped 9", line);
        Assert.True(File.Exists(PrefsPath));
        // Skipping entries does not count as a change, so loading alone doesn't lead to a rewrite
        // of the file.
        Assert.False(store.Dirty);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndKeepsTheChangesPending()
    {
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        store.SetInt("level", 3);

        Assert.False(store.Flush());

        Assert.True(store.Dirty);
        Assert.Equal(3, store.GetInt("level"));
        // WriteCount counts completed writes, so a failed one leaves it at 0.
        Assert.Equal(0, store.WriteCount);
        // The temporary file is removed even though the rename failed.
        Assert.False(File.Exists(PrefsPath + PreferencesStore.TempSuffix));
        Assert.Contains("Could not save preferences", Assert.Single(_log.Lines));

        Directory.Delete(PrefsPath);
        // The change was still pending, so once the obstacle is gone the same store saves it
        // without being set again.
        Assert.True(store.Flush());
        Assert.Equal(3, Open().GetInt("level"));
    }
}
