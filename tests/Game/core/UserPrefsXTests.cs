/*
 * Checks UserPrefsX, which keeps values both in an in-memory UserStore and in the device's
 * Preferences, and exports the store as a gzipped JSON object. In normal mode writes go to both
 * places. After SetUserDatas has taken in a snapshot, setting IsRestoreFromStore makes reads come
 * from it and makes writes copy its values to the device, whatever the caller passes. The tests
 * cover the snapshot format, refusal of damaged input, the conversions of restore mode, and the
 * text forms of objects, arrays and vectors. The constructor loads the store only after the host
 * has been created.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed class UserPrefsXTests : IDisposable
{
    readonly TestHost host = new();

    public UserPrefsXTests() => UserPrefsX.Load(null);

    public void Dispose() => host.Dispose();

    static byte[] Gzip(string text) => CompressRaw(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Uses only library readers, so the format is checked independently of UserPrefsX.Decompress.
    /// The strict encoding throws on invalid UTF-8 instead of replacing it, and the caller disposes
    /// of the returned document.
    /// </summary>
    static JsonDocument Decode(byte[] snapshot)
    {
        using var gz = new GZipStream(new MemoryStream(snapshot), CompressionMode.Decompress);
        using var reader = new StreamReader(gz, new UTF8Encoding(false, true));
        return JsonDocument.Parse(reader.ReadToEnd());
    }

    [Fact]
    public void AnExportedSnapshotDecodesWithAPlainGzipAndJsonReaderToTheStoredValues()
    {
        UserPrefsX.SetInt("CoinCount", 2500);
        UserPrefsX.SetFloat("PPKey_TouchMoveFactor", 2.5f);
        UserPrefsX.SetFloat("Whole", 3f);
        UserPrefsX.SetString("PPKey_UserLanguage", "金币 \"quoted\"\nline");
        UserPrefsX.SetObject("PPKey_LastTroopFormation", new Dictionary<int, List<int>> { [1] = [101, 102] });
        Assert.Equal(5, UserPrefsX.GetInt("NeverSet", 5)); // a read of a missing key is carried too

        var bytes = UserPrefsX.GetUserDatas();
        // 0x1f 0x8b are the two bytes that open a gzip stream.
        Assert.Equal(0x1f, bytes[0]);
        Assert.Equal(0x8b, bytes[1]);
        using var doc = Decode(bytes);
        var root = doc.RootElement;
        // Five values were set and one was only read; that read put its default into the store.
        Assert.Equal(6, root.EnumerateObject().Count());
        Assert.Equal(2500, root.GetProperty("CoinCount").GetInt32());
        Assert.Equal(2.5, root.GetProperty("PPKey_TouchMoveFactor").GetDouble());
        // A float stays a float on the way back: it is written with a fraction.
        Assert.Equal("3.0", root.GetProperty("Whole").GetRawText());
        Assert.Equal("金币 \"quoted\"\nline", root.GetProperty("PPKey_UserLanguage").GetString());
        // An object travels as a text holding JSON, not as a nested object, which keeps the
        // snapshot flat.
        Assert.Equal("{\"1\":[101,102]}", root.GetProperty("PPKey_LastTroopFormation").GetString());
        Assert.Equal(5, root.GetProperty("NeverSet").GetInt32());
    }

    [Fact]
    public void ASnapshotRoundTripsIntoAnotherStoreWithItsTypes()
    {
        UserPrefsX.SetInt("i", -7);
        UserPrefsX.SetFloat("f", 0.1f);
        UserPrefsX.SetString("s", "text");
        var bytes = UserPrefsX.GetUserDatas();

        UserPrefsX.Reset();
        Assert.True(UserPrefsX.SetUserDatas(bytes));
        // Reads now come from the imported snapshot rather than the device, so the values below
        // prove the round trip.
        UserPrefsX.IsRestoreFromStore = true;
        Assert.Equal(-7, UserPrefsX.GetInt("i"));
        Assert.Equal(0.1f, UserPrefsX.GetFloat("f"));
        Assert.Equal("text", UserPrefsX.GetString("s"));
        // Numbers parsed from a snapshot are held as long and double, so code that reads UserStore
        // directly must convert instead of casting to int or float.
        Assert.IsType<long>(UserPrefsX.UserStore["i"]);
        Assert.IsType<double>(UserPrefsX.UserStore["f"]);
    }

    [Fact]
    public void TheExportOfAnEmptyStoreIsTheGzipOfAnEmptyObject()
    {
        var bytes = UserPrefsX.GetUserDatas();
        Assert.Equal("{}", UserPrefsX.Decompress(bytes));
        using var doc = Decode(bytes);
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

    /// <summary>
    /// The cases fail at different stages: unpacking, decoding, parsing, or the rules for the
    /// content. 0xC3 must be followed by a continuation byte, which 0x28 is not. Twelve bytes hold
    /// the ten-byte gzip header and barely any data. A repeated key is refused rather than
    /// resolved, nested values are not accepted, and the last case is one byte over the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSnapshots => new()
    {
        { "not gzip", Encoding.UTF8.GetBytes("{\"CoinCount\":1}") },
        { "cut short", Gzip("{\"CoinCount\":1}")[..12] },
        { "not UTF-8", CompressRaw([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']) },
        { "not JSON", Gzip("{\"CoinCount\":") },
        { "not an object", Gzip("[1,2,3]") },
        { "a nested value", Gzip("{\"CoinCount\":{\"a\":1}}") },
        { "empty", [] },
        { "a repeated key", Gzip("{\"CoinCount\":1,\"CoinCount\":2}") },
        { "a bomb", Bomb(UserPrefsX.MaxSnapshotBytes + 1) },
    };

    /// <summary>A valid snapshot of a few kilobytes whose one text inflates to <paramref name="inflated"/> bytes.</summary>
    static byte[] Bomb(int inflated)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal))
        {
            gz.Write("{\"a\":\""u8);
            var run = new byte[65536];
            Array.Fill(run, (byte)'x');
            // The opening takes 6 bytes and the closing 2, so inflated - 8 of filler makes the
            // unpacked size exact; Math.Min shortens the last run to fit.
            for (int left = inflated - 8; left > 0; left -= run.Length) gz.Write(run, 0, Math.Min(left, run.Length));
            gz.Write("\"}"u8);
        }
        // The gzip stream must be disposed first, as that writes its final block and trailer.
        // ToArray still works on the memory stream it closed.
        return ms.ToArray();
    }

    static byte[] CompressRaw(byte[] payload)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest)) gz.Write(payload);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(DamagedSnapshots))]
    public void ADamagedSnapshotLeavesTheStoreAsItWasAndSaysSo(string damage, byte[] snapshot)
    {
        UserPrefsX.SetInt("CoinCount", 42);
        var before = UserPrefsX.GetUserDatas();

        Assert.False(UserPrefsX.SetUserDatas(snapshot), damage);
        // Comparing whole exports catches an added or altered key as well as a change to
        // CoinCount.
        Assert.Equal(before, UserPrefsX.GetUserDatas());
        Assert.Equal(42, Convert.ToInt32(UserPrefsX.UserStore["CoinCount"], CultureInfo.InvariantCulture));
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "unchanged"));
    }

    [Fact]
    public void NormalReadsRecordTheirDefaultsAndMissingTextsAreEmpty()
    {
        Assert.Equal(5, UserPrefsX.GetInt("k", 5));
        // Reading a missing key records the default in the store only, so the export carries it
        // while HasKey, which asks the device here, still says no.
        Assert.Equal(5, UserPrefsX.UserStore["k"]);
        Assert.False(UserPrefsX.HasKey("k")); // the device still lacks it
        Assert.Equal("", UserPrefsX.GetString("missing"));
        Assert.Equal(0f, UserPrefsX.GetFloat("missingFloat"));

        // A normal write reaches both the store and the device, and DeleteKey clears both.
        UserPrefsX.SetInt("k", 9);
        Assert.True(Preferences.HasKey("k"));
        UserPrefsX.DeleteKey("k");
        Assert.False(Preferences.HasKey("k"));
        Assert.False(UserPrefsX.UserStore.ContainsKey("k"));
    }

    /// <summary>
    /// The snapshot's value is converted to the type of the write: 2.5 becomes 2 and 3.5 becomes 4,
    /// as halves go to the even number; the text "12" is parsed, and "1,5" is read with a decimal
    /// comma. A key the snapshot lacks is removed from the device.
    /// </summary>
    [Theory]
    // snapshot JSON, operation, expected device value after the write (null: the key is deleted)
    [InlineData("{\"AdditionalLevel\":37}", "SetInt", "37")]
    [InlineData("{}", "SetInt", null)]
    [InlineData("{\"AdditionalLevel\":2.5}", "SetInt", "2")]
    [InlineData("{\"AdditionalLevel\":3.5}", "SetInt", "4")]
    [InlineData("{\"AdditionalLevel\":\"12\"}", "SetInt", "12")]
    [InlineData("{\"AdditionalLevel\":37}", "SetFloat", "37")]
    [InlineData("{\"AdditionalLevel\":\"1,5\"}", "SetFloat", "1.5")]
    [InlineData("{\"AdditionalLevel\":37}", "SetString", "37")]
    [InlineData("{\"AdditionalLevel\":0.25}", "SetString", "0.25")]
    [InlineData("{}", "SetString", null)]
    public void RestoreModeWritesCopyTheSnapshotNotTheCaller(string snapshot, string op, string? expected)
    {
        // The device holds the old profile; the caller writes its own (old) value.
        Preferences.SetInt("AdditionalLevel", 1);
        Assert.True(UserPrefsX.SetUserDatas(Gzip(snapshot)));
        UserPrefsX.IsRestoreFromStore = true;
        switch (op)
        {
            // Each write passes the old value 1, which no row expects, so a result taken from the
            // caller would show up.
            case "SetInt": UserPrefsX.SetInt("AdditionalLevel", 1); break;
            case "SetFloat": UserPrefsX.SetFloat("AdditionalLevel", 1f); break;
            default: UserPrefsX.SetString("AdditionalLevel", "1"); break;
        }
        if (expected == null)
        {
            Assert.False(Preferences.HasKey("AdditionalLevel"));
            return;
        }
        // The fallbacks -1 and "?" match no expected value, so a key missing from the device fails
        // here instead of passing by accident.
        string actual = op switch
        {
            "SetInt" => Preferences.GetInt("AdditionalLevel", -1).ToString(CultureInfo.InvariantCulture),
            "SetFloat" => Preferences.GetFloat("AdditionalLevel", -1).ToString(CultureInfo.InvariantCulture),
            _ => Preferences.GetString("AdditionalLevel", "?"),
        };
        Assert.Equal(expected, actual);
        // The snapshot stays the source of truth.
        Assert.Single(UserPrefsX.UserStore);
    }

    [Fact]
    public void RestoreModeReadsComeFromTheSnapshotWithTheirDefaults()
    {
        Preferences.SetInt("CoinCount", 999);
        Assert.True(UserPrefsX.SetUserDatas(Gzip("{\"CoinCount\":12,\"Name\":\"abc\",\"Ratio\":2.5}")));
        UserPrefsX.IsRestoreFromStore = true;

        Assert.Equal(12, UserPrefsX.GetInt("CoinCount", 0));   // not the device's 999
        Assert.Equal(12f, UserPrefsX.GetFloat("CoinCount"));
        Assert.Equal(2, UserPrefsX.GetInt("Ratio"));            // halves round to even
        Assert.Equal("abc", UserPrefsX.GetString("Name"));
        // In restore mode a missing text is null unless a default is given, whereas a normal read
        // gives an empty text.
        Assert.Null(UserPrefsX.GetString("Missing"));
        Assert.Equal("d", UserPrefsX.GetString("Missing", "d"));
        Assert.True(UserPrefsX.HasKey("Name"));
        Assert.False(UserPrefsX.HasKey("Missing"));

        // A value of the wrong kind is logged and gives the default; the write leaves the device alone.
        Assert.Equal(7, UserPrefsX.GetInt("Name", 7));
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "'Name' is not an int"));
        Preferences.SetInt("Name", 3);
        // "abc" cannot become an int, so nothing is written: the device keeps 3, neither taking
        // the caller's 5 nor losing the key as it would for a missing value.
        UserPrefsX.SetInt("Name", 5);
        Assert.Equal(3, Preferences.GetInt("Name"));
    }

    [Fact]
    public void ObjectsRoundTripAndABrokenOneGivesTheDefault()
    {
        var formation = new Dictionary<int, Vector3> { [3] = new(1, 2, 3) };
        Assert.True(UserPrefsX.SetObject("f", formation));
        // Keys of the dictionary become JSON names, and a vector is written by its three
        // components.
        Assert.Equal("{\"3\":{\"x\":1,\"y\":2,\"z\":3}}", Preferences.GetString("f"));
        Assert.Equal(formation, UserPrefsX.GetObject<Dictionary<int, Vector3>>("f", []));

        UserPrefsX.SetString("broken", "[1,2");
        var fallback = new List<int> { 9 };
        // Broken JSON and an absent key both hand back the caller's own list, not a copy, so
        // changing the result changes the fallback as well.
        Assert.Same(fallback, UserPrefsX.GetObject("broken", fallback));
        Assert.True(host.LogSink.Contains(LogLevel.Debug, "GetObject:broken"));
        Assert.Same(fallback, UserPrefsX.GetObject("absent", fallback));
    }

    [Fact]
    public void ArraysAndVectorsUseTheirTextFormsWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // Under this culture a plain ToString would write 1.5 as "1,5", so the expected texts
        // below show that writing ignores the culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a decimal comma
        try
        {
            // An empty array is refused: the call returns false and no key is created.
            Assert.False(UserPrefsX.SetIntArray("empty", []));
            Assert.False(UserPrefsX.HasKey("empty"));

            Assert.True(UserPrefsX.SetFloatArray("floats", [1.5f, -0.25f]));
            Assert.Equal("1.5|-0.25", Preferences.GetString("floats"));
            Assert.Equal([1.5f, -0.25f], UserPrefsX.GetFloatArray("floats"));

            Assert.True(UserPrefsX.SetBoolArray("bools", [true, false]));
            Assert.Equal("True|False", Preferences.GetString("bools"));
            Assert.Equal([true, false], UserPrefsX.GetBoolArray("bools"));

            Assert.True(UserPrefsX.SetStringArray("words", ',', ["a", "b"]));
            Assert.Equal(["a", "b"], UserPrefsX.GetStringArray("words", ','));

            Preferences.SetString("ints", "1|2|3");
            Assert.Equal([1, 2, 3], UserPrefsX.GetIntArray("ints"));
            // For a missing key the two extra arguments are the default element and the length,
            // giving 4 twice; without them the result is empty.
            Assert.Equal([4, 4], UserPrefsX.GetIntArray("noInts", 4, 2));
            Assert.Empty(UserPrefsX.GetIntArray("noInts"));
            Preferences.SetString("badInts", "1|x");
            // A bad element throws here, unlike GetObject, which falls back; callers of
            // GetIntArray have to expect the exception.
            Assert.Throws<FormatException>(() => UserPrefsX.GetIntArray("badInts"));

            // Older saves wrote floats with the player's culture; they still read back.
            Preferences.SetString("oldFloats", "1,5|2");
            Assert.Equal([1.5f, 2f], UserPrefsX.GetFloatArray("oldFloats"));

            Assert.True(UserPrefsX.SetVector3("v", new Vector3(1, 2.5f, -3)));
            Assert.Equal(new Vector3(1, 2.5f, -3), UserPrefsX.GetVector3("v"));
            UserPrefsX.SetFloatArray("short", [1f, 2f]);
            // A vector needs three numbers; a stored pair gives zero instead of an exception.
            Assert.Equal(Vector3.Zero, UserPrefsX.GetVector3("short"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheDevice()
    {
        UserPrefsX.SetInt("a", 1);
        UserPrefsX.SetString("b", "x");
        UserPrefsX.DeleteAll();
        // Store and device are checked separately because one can hold a key that the other lacks.
        Assert.Empty(UserPrefsX.UserStore);
        Assert.Empty(Preferences.Keys());
    }
}
