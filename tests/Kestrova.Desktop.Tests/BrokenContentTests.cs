/*
 * Checks how faulty game content is reported, by damaging a private copy of it and then running a
 * desktop session or ContentCheck on that copy. The constructor makes the copy in a new temporary
 * folder, and Dispose removes it. The damage has to be done before the host or the check reads the
 * files. A session is expected to stop at a broken asset with a single message, while the check
 * has to go on and list every problem. Those lists are compared by content and by count, so one
 * problem too many fails as well as one missing.
 */
using System.Text.RegularExpressions;
using Engine;
using Kestrova.Content;

namespace Kestrova.Desktop.Tests;

/// <summary>A copy of the shipped content broken one way: the game stops with one message and exit 1; the check lists every problem.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The new GUID keeps tests that run at the same time apart. Sessions put their data in a
    /// folder beside the content copy, so deleting this root clears both.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrova-broken-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(_root, "content");

    public BrokenContentTests()
    {
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Content);
        Facades.ResetAll();
    }

    public void Dispose()
    {
        Facades.ResetAll();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        // Creates the target before its files and then calls itself for each subfolder. File.Copy
        // does not overwrite here, so the target has to start out empty.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private string Edit(string relative, string find, string replace)
    {
        var path = Path.Combine(Content, relative);
        var text = File.ReadAllText(path);
        // If the shipped content no longer holds this text, the test stops here and does not go on
        // with an unbroken file.
        Assert.Contains(find, text);
        // Escape makes find match literally, and the count of 1 changes only its first occurrence,
        // which is why the messages name index 0. The replacement is still a regex replacement
        // pattern, in which a $ has a special meaning, so it has to be free of them.
        File.WriteAllText(path, new Regex(Regex.Escape(find)).Replace(text, replace, 1));
        return path;
    }

    public static TheoryData<string, string, string, string> Breaks => new()
    {
        // file, text found, replaced by, what the message names
        { "data/LevelLibrary/LevelLibrary.json", "\"season\": \"Winter\"", "\"season\": \"Wintr\"", "field 'levelGroups[0].season': 'Wintr' could not be converted to Season; allowed: None, Winter, Spring, Summer, Fall" },
        { "data/LevelLibrary/LevelLibrary.json", "\"season\": \"Winter\"", "\"season\": \"Winter\" \"", "LevelLibrary.json(4,26): field 'levelGroups': '\"' is invalid after a value" },
        { "data/BuildingData/HeroArcher.json", "\"unlockLevel\": 2", "\"unlockLevel\": \"two\"", "field 'unlockLevel'" },
        { "data/BuildingData/HeroHammerer.json", "\"characterData\": \"Hammerer\"", "\"characterData\": \"Hamerer\"", "field 'characterData': no CharacterData asset named 'Hamerer'" },
        { "data/BuildingData/HeroArcher.json", "Archer.png", "Archr.png", "field 'icon': sprite 'sprites/units/Archr.png' not found" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_asset_at_start_stops_the_game_with_one_message_and_exit_1(string file, string find, string replace, string names)
    {
        var path = Edit(file, find, replace);
        var err = new StringWriter();
        var console = new StringWriter();
        using var host = new EngineHost(new EngineHostOptions { ContentRoot = Content, DataPath = Path.Combine(_root, "data") });
        var log = new List<LogEntry>();
        host.Log.MessageLogged += log.Add;
        // The limit, 15 seconds at a sixtieth per frame, ends a run that the content error failed
        // to stop; the check on Frames tells the two endings apart.
        var options = Parse("--frames", "900");
        var session = new DesktopSession(host, options, new DesktopRun { DataPath = Path.Combine(_root, "data"), ContentRoot = Content, Version = "0", Out = console, Error = err });
        session.Start();
        session.Loop(() => false, _ => 1f / 60f);

        Assert.NotNull(host.ContentError);
        Assert.True(session.Frames < 900, "the game ran on to the frame limit");
        Assert.Equal(1, session.ReportContentError());
        // the console holds the start line and the one message, no trace and no follow-on error
        var message = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The bracket after the path shows that a line and column follow; their numbers matter
        // only in rows that spell them out.
        Assert.StartsWith("Kestrova: broken content: " + path + "(", message);
        Assert.True(message.Contains(names, StringComparison.Ordinal), message);
        Assert.StartsWith("Kestrova 0", console.ToString());
        // .NET begins each stack trace line with this text, so finding it would mean that a trace
        // had reached the console.
        Assert.DoesNotContain("   at ", console.ToString());
        // Without --verbose the log must not hold the failure as an exception either.
        Assert.DoesNotContain(log, e => e.type == LogType.Exception && e.message.Contains(path));
    }

    [Fact]
    public void The_verbose_option_keeps_the_trace_in_the_log()
    {
        Edit("data/BuildingData/HeroArcher.json", "Archer.png", "Archr.png");
        using var host = new EngineHost(new EngineHostOptions { ContentRoot = Content, DataPath = Path.Combine(_root, "data") });
        var log = new List<LogEntry>();
        host.Log.MessageLogged += log.Add;
        var session = new DesktopSession(host, Parse("--frames", "900", "--verbose"),
            new DesktopRun { DataPath = Path.Combine(_root, "data"), ContentRoot = Content, Version = "0", Out = new StringWriter(), Error = new StringWriter() });
        session.Start();
        session.Loop(() => false, _ => 1f / 60f);
        // Looks for the stack trace in the log entry itself, since that is what --verbose adds.
        Assert.Contains(log, e => e.type == LogType.Exception && e.message.Contains("   at "));
    }

    [Fact]
    public void The_content_check_lists_every_file_that_does_not_load()
    {
        Edit("data/LevelLibrary/LevelLibrary.json", "\"season\": \"Winter\"", "\"season\": \"Wintr\"");
        Edit("data/BuildingData/HeroArcher.json", "Archer.png", "Archr.png");
        Edit("data/BuildingData/HeroHammerer.json", "\"characterData\": \"Hammerer\"", "\"characterData\": \"Hamerer\"");
        // The text stops after the colon, 11 characters in, so the fault is reported at column 12.
        // The expected entry ends after the position and leaves the parser's wording open.
        File.WriteAllText(Path.Combine(Content, "resources/Vantrel/BuildVersion.json"), "{ \"value\": ");

        var result = ContentCheck.Run(Content);

        // an asset that refers to a broken one fails with the same message, which is listed once
        string[] expected =
        [
            "LevelLibrary.json(4,24): field 'levelGroups[0].season': 'Wintr' could not be converted to Season; allowed: None, Winter, Spring, Summer, Fall",
            "HeroArcher.json(4,36): field 'icon': sprite 'sprites/units/Archr.png' not found",
            "HeroHammerer.json(8,29): field 'characterData': no CharacterData asset named 'Hamerer'",
            "BuildVersion.json(1,12): ",
        ];
        foreach (var e in expected) Assert.Contains(result.Problems, p => p.Contains(e, StringComparison.Ordinal));
        Assert.Equal(expected.Length, result.Problems.Count);
    }

    [Fact]
    public void The_content_check_reads_every_font_and_sound_and_names_a_data_file_cut_short()
    {
        var garbage = Path.Combine(Content, "fonts", "DejaVuSans.ttf");
        File.WriteAllText(garbage, "this is not a font, only its name is");
        var bold = Path.Combine(Content, "fonts", "DejaVuSans-Bold.ttf");
        // The first 4000 bytes keep enough of the header for the file to pass as a font, so the
        // fault reported is a table that lies past the end.
        File.WriteAllBytes(bold, File.ReadAllBytes(bold)[..4000]);
        var sound = Path.Combine(Content, "sounds", "card.wav");
        var samples = File.ReadAllBytes(sound);
        // The header survives and still promises all the samples, of which only part is left.
        File.WriteAllBytes(sound, samples[..(samples.Length / 2)]);
        var text = Path.Combine(Content, "sounds", "click.wav");
        // RIFF and WAVE stand where a sound file has them, so it gets past that test and fails for
        // want of a format chunk.
        File.WriteAllText(text, "RIFF....WAVE but no chunk after it");
        var archer = Path.Combine(Content, "data", "BuildingData", "HeroArcher.json");
        File.WriteAllLines(archer, File.ReadAllLines(archer)[..26]);

        var result = ContentCheck.Run(Content);

        string[] expected =
        [
            garbage + ": not a TrueType or OpenType font",
            bold + ": not a font: its 'GPOS' table lies past the end of the file",
            sound + ": not a sound: its samples are cut short",
            text + ": not a sound: it has no format",
            // a syntax error where the file stops, not a fault of the field it stops in
            archer + "(27,1): the file ends before its JSON does (it was cut short?)",
        ];
        // Problems is searched for the whole string here, so path and wording must match exactly,
        // unlike the other checks, which accept a part.
        foreach (var e in expected) Assert.Contains(e, result.Problems);
        Assert.Equal(expected.Length, result.Problems.Count);
    }

    [Fact]
    public void The_content_check_lists_every_value_out_of_its_range_and_every_missing_reference()
    {
        Edit("data/LevelData/Level01.json", "\"duration\": 35", "\"duration\": -35");
        // Takes the comma out along with the field, so the JSON stays valid and the missing
        // reference is the only fault.
        Edit("data/CharacterData/Brute.json", "\"weaponData\": \"BruteMaul\",", "");
        Edit("data/CardLibrary/CardLibrary.json", "\"chance\": 2,", "\"chance\": 120,");

        var result = ContentCheck.Run(Content);

        // A range without an upper end is written "0..". The missing field has no line and column,
        // as there is no place in the file to point to.
        string[] expected =
        [
            "Level01.json(15,19): field 'waves[0].duration' is -35, outside 0..",
            "Brute.json: field 'weaponData' is required",
            "CardLibrary.json(7,17): field 'rarityChances[0].chance' is 120, outside 0..100",
        ];
        foreach (var e in expected) Assert.Contains(result.Problems, p => p.Contains(e, StringComparison.Ordinal));
        Assert.Equal(expected.Length, result.Problems.Count);
    }

    private static DesktopOptions Parse(params string[] args)
    {
        // The parser's own error becomes the failure message if the arguments are refused.
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        return o;
    }
}
