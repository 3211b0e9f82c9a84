/*
 * Pins how the JSON node tree parses, edits, writes and reloads, in three test classes: text
 * parsing and writing, node access, and the binary and file forms. Many tests compare the tree's
 * ToString output with one expected string, which checks keys, order, nesting and quoting
 * together. The save tests write a tree, load it back and compare the texts of both. Tests whose
 * result could depend on number formatting hold a CultureScope until they end.
 */
using System.Numerics;
using Engine;
using Quorvale.Json;

namespace Quorvale.Tests.Json;

public class QorJSONParseTests
{
    /// <summary>
    /// Parse gives null for text that opens no container, so the helper fails the test here instead
    /// of letting a null reach a later assertion.
    /// </summary>
    private static QorJSONItem Parse(string text) => QorJSON.Parse(text) ?? throw new Xunit.Sdk.XunitException("no root");

    [Fact]
    public void Values_are_leaves_of_text_and_only_integers_are_written_bare()
    {
        var root = Parse("{\"a\": 1, \"b\": [true, \"x\"]}");

        Assert.Equal("1", root["a"]!.Value);
        Assert.Equal("true", root["b"]![0]!.Value);
        Assert.Equal("x", root["b"]![1]!.Value);
        // Leaves hold only text, so the bare true comes back quoted, while 1 stays bare because
        // its text reads as an integer.
        Assert.Equal("{ \"a\": 1, \"b\": [ \"true\", \"x\" ] }", root.ToString());
    }

    [Fact]
    public void Parse_handles_escapes_whitespace_and_nesting()
    {
        var root = Parse("{ \"k y\" : \"line\\nnext \\\"q\\\" \\u0041\\t\",\r\n \"n\": { \"m\": [ 1 , 2 ] } }");

        Assert.Equal("line\nnext \"q\" A\t", root["k y"]!.Value);
        // Steps are keys or zero-based positions: n, then m, then element 1 of [1, 2], which is 2.
        Assert.Equal(2, root.Query("n.m.1")!.AsInt);
        Assert.Equal("{ \"k y\": \"line\\nnext \\\"q\\\" A\\t\", \"n\": { \"m\": [ 1, 2 ] } }", root.ToString());
    }

    [Fact]
    public void Text_without_containers_gives_nothing()
    {
        Assert.Null(QorJSON.Parse(""));
        Assert.Null(QorJSON.Parse("42"));
        Assert.Null(QorJSON.Parse("1,2"));
    }

    /// <summary>
    /// The first two texts close one bracket more than they open. In the third the brace belongs to
    /// the unclosed string, and the fourth ends straight after a backslash, so both count as
    /// quotation errors.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}}", "QorJSON Parse: To many closing brackets.")]
    [InlineData("]", "QorJSON Parse: To many closing brackets.")]
    [InlineData("{\"a\":\"open}", "QorJSON Parse: Quotation marks seems to be missed up.")]
    [InlineData("{\"a\":\"x\\", "QorJSON Parse: Quotation marks seems to be missed up.")]
    public void Malformed_text_raises_the_parse_errors(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => QorJSON.Parse(text));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("{\"a\":\"\\u12\"}")]
    [InlineData("{\"a\":\"\\u12")]
    [InlineData("{\"a\":\"\\uZZZZ\"}")]
    public void Broken_unicode_escapes_are_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => QorJSON.Parse(text));
    }

    [Fact]
    public void Deep_nesting_is_refused_rather_than_recursing()
    {
        // Unbounded recursion would overflow the stack, which .NET code cannot catch, so the depth
        // limit has to answer with an ordinary exception.
        var e = Assert.Throws<FormatException>(() => QorJSON.Parse(new string('[', 100_000)));
        Assert.Contains("deeper than", e.Message);

        // The limit is inclusive: exactly MaxDepth nested arrays still parse, and ToString must
        // manage the same depth.
        var ok = Parse(new string('[', QorJSON.MaxDepth) + new string(']', QorJSON.MaxDepth));
        Assert.StartsWith("[ [", ok.ToString());
    }

    [Fact]
    public void Garbage_never_crashes()
    {
        // The fixed seed makes a failing text repeatable. Lengths run from 0 to 39, and the
        // alphabet favours brackets, quotes, backslashes and u so that random texts reach the
        // parser's special cases.
        var rng = new System.Random(1234);
        const string alphabet = "{}[]:,\"\\ \tabc01u\r\n";
        for (var n = 0; n < 3000; n++)
        {
            var chars = new char[rng.Next(0, 40)];
            for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            // FormatException is the one accepted refusal; another exception from the parser or
            // from a writer escapes and fails the test.
            try
            {
                var node = QorJSON.Parse(new string(chars));
                _ = node?.ToString();
                _ = node?.Export("");
                _ = node?.SaveToBase64();
            }
            catch (FormatException)
            {
            }
        }
    }

    [Fact]
    public void Empty_containers_write_two_spaces_between_the_brackets()
    {
        Assert.Equal("{  }", new QorJSONObject().ToString());
        Assert.Equal("[  ]", new QorJSONArray().ToString());
    }

    [Fact]
    public void Leaf_with_leading_zeros_is_written_quoted()
    {
        var o = new QorJSONObject();
        o.Add("code", "007");
        o.Add("n", "-5");
        // Written bare, 007 would lose its zeros to a number reader, so it is quoted; -5 was also
        // added as a string but is written bare.
        Assert.Equal("{ \"code\": \"007\", \"n\": -5 }", o.ToString());
    }

    [Fact]
    public void Export_indents_three_spaces_per_level()
    {
        var root = Parse("{\"a\":1,\"b\":[2,\"x\"]}");

        // The separator is a comma and a space before the line break, so the trailing space is
        // part of the expected text.
        Assert.Equal("{\n   \"a\": 1, \n   \"b\": [\n      2, \n      \"x\"\n   ]\n}", root.Export(""));
    }
}

public class QorJSONNodeTests
{
    [Fact]
    public void Reading_a_missing_key_then_AsInt_creates_it_with_zero()
    {
        var o = new QorJSONObject();

        var missing = o["hp"];
        // The indexer returns a placeholder object that compares equal to null without being a
        // null reference, hence == here and not Assert.Null.
        Assert.True(missing == null);
        Assert.False(o.ContainsKey("hp"));

        // This read has a side effect: AsInt on the placeholder attaches a leaf holding 0 under
        // hp. Use ContainsKey to test for a key without creating it.
        Assert.Equal(0, missing!.AsInt);
        Assert.True(o.ContainsKey("hp"));
        Assert.Equal("{ \"hp\": 0 }", o.ToString());
    }

    [Fact]
    public void Writing_through_placeholders_builds_the_missing_path()
    {
        var o = new QorJSONObject();
        // The index used decides what gets built: string keys produce objects, and the integer
        // index on the next line produces an array.
        o["player"]!["stats"]!["hp"]!.AsInt = 5;
        o["list"]![0] = new QorJSONData("a");

        Assert.Equal("{ \"player\": { \"stats\": { \"hp\": 5 } }, \"list\": [ \"a\" ] }", o.ToString());
    }

    [Fact]
    public void A_placeholder_attaches_once_and_then_forwards()
    {
        var o = new QorJSONObject();
        var p = o["x"]!;
        p.AsInt = 1;
        // The first write put a leaf under x; this one must reach that same leaf, or o["x"] would
        // go on reading 1.
        p.AsInt = 2;

        Assert.Equal(1, o.NumChildren);
        Assert.Equal(2, o["x"]!.AsInt);
        Assert.Equal(2, p.AsInt);
    }

    [Fact]
    public void Array_by_key_reads_a_placeholder_and_writes_append()
    {
        var a = new QorJSONArray();
        a["k"] = new QorJSONData("v");
        // Position 5 lies past the end, so the node is appended as the second element and no gap
        // is filled.
        a[5] = new QorJSONData("w");

        // The array stores the key on its node but does not look it up when indexed by string, so
        // this read still yields a placeholder.
        Assert.True(a["k"] == null);
        Assert.Equal(2, a.NumChildren);
        Assert.Equal("k", a[0]!.Key);
        Assert.True(a[9] == null);
        Assert.True(a[-1] == null);
    }

    [Fact]
    public void Object_keeps_insertion_order_and_replaces_existing_keys_in_place()
    {
        var o = new QorJSONObject();
        o.Add("b", "1");
        o.Add("a", "2");
        o.Add("b", "3");

        // The second b takes over position 0 instead of moving to the end, so the order stays b,
        // a.
        Assert.Equal(new[] { "b", "a" }, o.Children.Select(c => c.Key));
        Assert.Equal("3", o[0]!.Value);
        Assert.Equal("a", o[1]!.Key);
    }

    [Fact]
    public void Adding_without_a_key_to_an_object_uses_a_guid()
    {
        var o = new QorJSONObject();
        // An absent key and an empty key each get a fresh GUID; a shared key would make the second
        // node replace the first.
        o.Add(new QorJSONData("x"));
        o.Add("", new QorJSONData("y"));

        Assert.All(o.Children, c => Assert.True(Guid.TryParse(c.Key, out _)));
        Assert.Equal(2, o.NumChildren);
    }

    [Fact]
    public void Remove_by_key_position_and_node()
    {
        var o = new QorJSONObject();
        o.Add("a", "1");
        o.Add("b", "2");
        o.Add("c", "3");
        var c = o["c"]!;

        Assert.Equal("1", o.Remove("a")!.Value);
        Assert.Null(o.Remove("a"));
        Assert.Same(c, o.Remove(c));
        // With a and c gone, b has moved to position 0.
        Assert.Equal("2", o.Remove(0)!.Value);
        Assert.Null(o.Remove(0));

        var arr = new QorJSONArray();
        arr.Add("k1", new QorJSONData("x"));
        arr.Add("k1", new QorJSONData("y"));
        // Unlike objects, arrays accept the same key twice. Remove takes the first match, x, and
        // leaves y.
        Assert.Equal("x", arr.Remove("k1")!.Value);
        Assert.Equal(1, arr.NumChildren);
    }

    /// <summary>
    /// Unreadable or empty text gives 0 and no exception, so a caller cannot tell a stored 0 from a
    /// failed read.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("$3", 3f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void AsFloat_accepts_comma_or_point(string text, float expected)
    {
        Assert.Equal(expected, new QorJSONData(text).AsFloat);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    public void AsBool_is_true_only_for_true(string text, bool expected)
    {
        Assert.Equal(expected, new QorJSONData(text).AsBool);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Typed_writes_are_culture_independent_and_read_back(string culture)
    {
        // German writes a decimal comma and Persian has its own separator, so a write that
        // followed the current culture would not produce 1.5.
        using var _ = new CultureScope(culture);
        var d = new QorJSONData();

        d.AsFloat = 1.5f;
        Assert.Equal("1.5", d.Value);
        Assert.Equal(1.5f, d.AsFloat);

        d.AsVector3 = new Vector3(1.5f, -2, 3);
        Assert.Equal("1.5 -2 3", d.Value);
        Assert.Equal(new Vector3(1.5f, -2, 3), d.AsVector3);

        d.AsBool = true;
        // The capital T is what AsBool writes; reading ignores case, so it still counts as true.
        Assert.Equal("True", d.Value);

        // a decimal comma, as a device wrote it before, still reads
        Assert.Equal(1.5f, new QorJSONData("1,5").AsFloat);
    }

    [Fact]
    public void Vectors_with_missing_parts_read_zeros()
    {
        Assert.Equal(new Vector3(1, 0, 0), new QorJSONData("1").AsVector3);
        Assert.Equal(new Quaternion(1, 2, 3, 4), new QorJSONData("1 2 3 4").AsQuaternion);
    }

    [Fact]
    public void Colour_written_through_AsColor_reads_back_the_same()
    {
        var d = new QorJSONData();
        var c = Color.FromBytes(255, 128, 0, 64);

        d.AsColor = c;
        // The hex text runs red, green, blue, alpha: 255 is FF, 128 is 80, 0 is 00 and 64 is 40.
        Assert.Equal("FF800040", d.Value);
        Assert.Equal((Color32)c, (Color32)d.AsColor);
    }

    [Fact]
    public void Query_stops_at_the_first_missing_step()
    {
        var root = QorJSON.Parse("{\"a\":{\"b\":[10,20]}}")!;

        Assert.Equal(20, root.Query("a.b.1")!.AsInt);
        // A missing key, a position past the end and a step into a leaf each give a real null,
        // where the indexer would hand out a placeholder.
        Assert.Null(root.Query("a.x.1"));
        Assert.Null(root.Query("a.b.5"));
        Assert.Null(root.Query("a.b.0.deeper"));
        Assert.False(root.ContainsKey("x"));
        Assert.True(root.QueryCheck("x.y"));
        Assert.False(root.QueryCheck("a.nothing"));
    }

    [Fact]
    public void Placeholder_has_its_own_text_forms()
    {
        var p = new QorJSONObject()["missing"]!;
        Assert.Equal("QorJSONFactory", p.ToString());
        Assert.Equal("", p.Export(""));
    }

    [Fact]
    public void Escape_covers_quotes_backslashes_and_control_characters()
    {
        // Each backslash must be doubled exactly once. Escaping backslashes after the other
        // characters would also double those just added for the newline or the quote.
        Assert.Equal("a\\\\b\\\"c\\n\\r\\t\\b\\f", QorJSONItem.Escape("a\\b\"c\n\r\t\b\f"));
    }

    [Fact]
    public void A_node_added_to_itself_cannot_be_written_endlessly()
    {
        var a = new QorJSONArray();
        // Add accepts the cycle, so the writer has to notice it and throw instead of recursing
        // until the stack overflows.
        a.Add(a);
        Assert.Throws<InvalidOperationException>(() => a.ToString());
    }
}

public class QorJSONBinaryTests
{
    [Fact]
    public void Binary_form_round_trips_with_typed_tags()
    {
        using var _ = new CultureScope("en-US");
        var root = QorJSON.Parse("{\"i\":12,\"f\":\"1.5\",\"d\":\"0.1\",\"b\":\"True\",\"s\":\"hello\",\"e\":[],\"o\":{\"n\":\"-3\"}}")!;

        var text = root.SaveToBase64();
        var back = QorJSONItem.LoadFromBase64(text);

        Assert.Equal(root.ToString(), back.ToString());
        var bytes = Convert.FromBase64String(text);
        // A container starts with a one-byte tag and a four-byte child count, here 7 for the keys
        // i, f, d, b, s, e and o.
        Assert.Equal((byte)QorJSONBinaryTag.Object, bytes[0]);
        Assert.Equal(7, BitConverter.ToInt32(bytes, 1));
    }

    [Fact]
    public void Leaf_tags_follow_the_first_typed_form_that_keeps_the_text()
    {
        using var _ = new CultureScope("en-US");
        // 42 would also survive as a float, but the integer form is tried first.
        Assert.Equal(QorJSONBinaryTag.IntValue, TagOf("42"));
        Assert.Equal(QorJSONBinaryTag.FloatValue, TagOf("1.5"));
        Assert.Equal(QorJSONBinaryTag.BoolValue, TagOf("False"));
        // A stored bool would come back as False and change the text, so lower-case false is kept
        // as plain text.
        Assert.Equal(QorJSONBinaryTag.Value, TagOf("false"));
        Assert.Equal(QorJSONBinaryTag.Value, TagOf(""));
    }

    private static QorJSONBinaryTag TagOf(string value)
    {
        using var stream = new MemoryStream();
        new QorJSONData(value).SaveToStream(stream);
        return (QorJSONBinaryTag)stream.ToArray()[0];
    }

    [Fact]
    public void Unknown_tag_is_reported()
    {
        var e = Assert.Throws<FormatException>(() => QorJSONItem.LoadFromStream(new MemoryStream([9])));
        Assert.Equal("QorJSON Deserialize: Unknown tag 9", e.Message);
    }

    [Fact]
    public void Truncated_or_too_deep_binary_data_fails_cleanly()
    {
        // The header promises five children but the data stops one byte later, so loading must
        // throw, not return a partial tree.
        Assert.Throws<EndOfStreamException>(() => QorJSONItem.LoadFromStream(new MemoryStream([1, 5, 0, 0, 0, 4])));

        var deep = new List<byte>();
        // Each group of five bytes is a container tag with a child count of 1, so the groups
        // describe 1000 nested levels.
        for (var i = 0; i < 1000; i++) deep.AddRange(new byte[] { 1, 1, 0, 0, 0 });
        Assert.Throws<FormatException>(() => QorJSONItem.LoadFromStream(new MemoryStream(deep.ToArray())));
    }

    [Fact]
    public void Text_and_binary_files_round_trip_and_a_missing_file_is_named()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qorjson-" + Guid.NewGuid().ToString("N"));
        try
        {
            var root = QorJSON.Parse("{\"a\":[1,2],\"b\":\"x y\"}")!;
            // Neither the folder nor sub exists yet, so saving has to create the directories
            // itself.
            var textFile = Path.Combine(folder, "sub", "data.json");
            root.SaveToFileAsText(textFile);
            Assert.Equal(root.ToString(), QorJSONItem.LoadFromFileAsText(textFile)!.ToString());

            var binFile = Path.Combine(folder, "data.bin");
            root.SaveToFileAsStream(binFile);
            Assert.Equal(root.ToString(), QorJSONItem.LoadFromFileAsStream(binFile).ToString());

            var missing = Path.Combine(folder, "none.json");
            var e = Assert.Throws<FileNotFoundException>(() => QorJSONItem.LoadFromFileAsText(missing));
            Assert.Equal("QorJSONItem LoadFromTextFile: File `" + missing + "` not found.", e.Message);
        }
        finally
        {
            // A failure before the first save leaves no folder, and deleting a missing one would
            // throw and hide the real error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void GetType_finds_loaded_types_and_names_a_missing_one()
    {
        // The name carries no assembly, so the lookup must find the type among the loaded ones; a
        // miss throws instead of returning null.
        Assert.Equal(typeof(QorJSONObject), QorJSON.GetType("Quorvale.Json.QorJSONObject"));
        var e = Assert.Throws<TypeLoadException>(() => QorJSON.GetType("NoSuchModule.Thing"));
        Assert.Contains("NoSuchModule.Thing", e.Message);
    }
}
