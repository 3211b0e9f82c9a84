namespace Engine.Tests.DataAssets;

/// <summary>Malformed files fail with a message naming the file, the line and the field.</summary>
public class AssetErrorTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    // wrong field type
    [InlineData("{\n  \"title\": \"x\",\n  \"health\": \"lots\"\n}", 3, "health", "could not be converted")]
    // unknown field
    [InlineData("{\n  \"helth\": 3\n}", 2, "helth", "unknown field 'helth' in TestUnit")]
    // syntax error (missing comma)
    [InlineData("{\n  \"health\": 3\n  \"speed\": 1\n}", 3, null, "")]
    // truncated file
    [InlineData("{\n  \"health\": 3,\n", 3, null, "")]
    // nested wrong type deep inside a list, on a later line than the member starts
    [InlineData("{\n  \"drops\": [\n    {\"item\": \"a\", \"weight\": 1},\n    {\"item\": \"b\", \"weight\": true}\n  ]\n}", 4, "drops[1].weight", "could not be converted")]
    // unknown field in a nested record
    [InlineData("{\n  \"drops\": [\n    {\"item\": \"a\",\n     \"wieght\": 1}\n  ]\n}", 4, "drops[0].wieght", "could not be mapped")]
    // enum value that names nothing, and enums as numbers
    [InlineData("{\n\n  \"rarity\": \"Legendary\"\n}", 3, "rarity", "could not be converted")]
    [InlineData("{\n  \"rarity\": 1\n}", 2, "rarity", "could not be converted")]
    // a null for a number
    [InlineData("{\n  \"health\": null\n}", 2, "health", "")]
    // the same field twice
    [InlineData("{\n  \"health\": 1,\n  \"health\": 2\n}", 3, "health", "twice")]
    // the name comes from the file name
    [InlineData("{\n  \"name\": \"other\"\n}", 2, "name", "file name")]
    // the top level must be an object
    [InlineData("[1, 2]", 1, null, "one JSON object")]
    [InlineData("", 1, null, "empty")]
    // a bad vector and colour
    [InlineData("{\n  \"size\": [1, 2, 3]\n}", 2, "size", "Vector2")]
    [InlineData("{\n  \"tint\": \"red\"\n}", 2, "tint", "RRGGBB")]
    // a polymorphic list entry of an unknown kind
    [InlineData("{\n  \"actions\": [\n    {\"$type\": \"explode\"}\n  ]\n}", 3, "actions[0]", "")]
    public void The_error_names_the_file_the_line_and_the_field(string json, int line, string? field, string reason)
    {
        var path = _content.Data<TestUnit>("bad", json);

        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("bad"));

        Assert.Equal(path, e.FilePath);
        Assert.Equal(line, e.Line);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"{path}({line},", e.Message);
        if (field is not null) Assert.Contains($"field '{field}'", e.Message);
    }

    [Fact]
    public void A_reference_to_a_missing_asset_names_the_referencing_file_line_and_field()
    {
        var path = _content.Data<TestUnit>("u", "{\n  \"health\": 1,\n  \"weapon\": \"nothing\"\n}");

        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("u"));

        Assert.Equal(path, e.FilePath);
        Assert.Equal(3, e.Line);
        Assert.Equal("weapon", e.Field);
        Assert.Contains("no TestWeapon asset named 'nothing'", e.Message);
    }

    [Fact]
    public void An_error_inside_an_inline_asset_names_its_own_line_and_field()
    {
        var path = _content.Data<TestUnit>("u", "{\n  \"spareWeapons\": [\n    {\"$type\": \"TestBow\",\n     \"range\": \"far\"}\n  ]\n}");

        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("u"));

        Assert.Equal(path, e.FilePath);
        Assert.Equal(4, e.Line);
        Assert.Equal("spareWeapons.range", e.Field);
    }

    [Fact]
    public void An_inline_asset_of_an_abstract_class_needs_its_type()
    {
        _content.Data<TestUnit>("u", "{\n  \"weapon\": {\"range\": 1}\n}");
        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("u"));
        Assert.Equal(2, e.Line);
        Assert.Equal("weapon", e.Field);
        Assert.Contains("$type", e.Reason);
    }

    [Fact]
    public void An_error_in_a_referenced_file_names_that_file()
    {
        _content.Data<TestUnit>("u", """{"weapon": "w"}""");
        var weaponPath = _content.Data<TestSword>("w", "{\n  \"sharpness\": [],\n}");

        var e = Assert.ThrowsAny<DataAssetLoadException>(() => Engine.Assets.Load<TestUnit>("u"));

        Assert.Equal(weaponPath, e.FilePath);
        Assert.Equal(2, e.Line);
        Assert.Equal("sharpness", e.Field);
    }

    [Fact]
    public void A_missing_file_names_the_path_looked_at()
    {
        var e = Assert.Throws<AssetNotFoundException>(() => Engine.Assets.Load<TestUnit>("ghost"));
        Assert.Equal(Path.Combine(_content.Root, "data", "TestUnit", "ghost.json"), e.FilePath);
        Assert.Contains(e.FilePath, e.Message);
    }
}
