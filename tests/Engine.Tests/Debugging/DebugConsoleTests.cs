#if DEBUG
using System.Numerics;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Engine.Tests.Debugging;

public enum ConsoleTestMode { Slow = 0, Fast = 1 }

[ConsoleCommand("Tests/Values")]
public sealed class ValuesCommand : ConsoleCommand
{
    public static readonly List<string> Calls = new();

    public int count = 3;
    public long big = 5000000000;
    public float speed = 1.5f;
    public bool on;
    public string name = "x";
    public ConsoleTestMode mode;
    public int[] notEditable = [];
    private int _hidden = 7;

    public int hidden => _hidden;

    public override void InitDefaultVariableValue() => Calls.Add("defaults");
    public override void OnVariableValueLoaded() => Calls.Add("loaded " + count);
    public override void OnValueChanged(string fieldName) => Calls.Add("changed " + fieldName);
    public override void Execute() => Calls.Add($"run {count} {big} {speed} {on} {name} {mode}");
}

[ConsoleCommand("Tests/Fails")]
public sealed class FailingCommand : ConsoleCommand
{
    public override void Execute() => throw new InvalidOperationException("it broke");
}

/// <summary>The debug console: listing by path, editing kept values, running, refusing bad values, the key.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly ScriptedInput _input = new();
    private EngineHost _host;

    public DebugConsoleTests()
    {
        ValuesCommand.Calls.Clear();
        _host = NewHost();
    }

    private EngineHost NewHost() => new(new EngineHostOptions { Prefs = _prefs, Input = _input, Renderer = new NullRenderer { ScreenWidth = 540, ScreenHeight = 960 } });

    public void Dispose() => _host.Dispose();

    private DebugConsole Console()
    {
        var console = DebugConsole.Create();
        _host.Step(1f / 60f);
        return console;
    }

    [Fact]
    public void It_lists_every_command_by_path_and_shows_the_editable_fields_of_the_chosen_one()
    {
        var console = Console();
        var paths = console.commands.entries.Select(e => e.path).ToList();
        Assert.Equal(paths.Order(StringComparer.Ordinal), paths);
        Assert.Contains("Tests/Values", paths);
        Assert.Contains("Tests/Fails", paths);
        Assert.True(console.Select("Tests/Values"));
        Assert.Equal(["count", "big", "speed", "on", "name", "mode"], console.selected!.fields.Select(f => f.Name));
        Assert.False(console.Select("Tests/None"));
        Assert.Equal(["defaults", "loaded 3"], ValuesCommand.Calls);
    }

    [Fact]
    public void Entered_values_run_the_command_and_are_still_there_after_a_restart()
    {
        var console = Console();
        console.Select("Tests/Values");
        Assert.True(console.SetValue("count", "12"));
        Assert.True(console.SetValue("big", "-7"));
        Assert.True(console.SetValue("speed", "0.25"));
        Assert.True(console.SetValue("on", "true"));
        Assert.True(console.SetValue("name", "abc"));
        Assert.True(console.SetValue("mode", "fast"));
        console.Run();
        Assert.Equal("run 12 -7 0.25 True abc Fast", ValuesCommand.Calls[^1]);
        Assert.Equal("Ran Tests/Values", console.status);
        Assert.Contains("changed speed", ValuesCommand.Calls);

        _host.Dispose();
        ValuesCommand.Calls.Clear();
        _host = NewHost();
        console = Console();
        console.Select("Tests/Values");
        console.Run();
        Assert.Equal(["defaults", "loaded 12", "run 12 -7 0.25 True abc Fast"], ValuesCommand.Calls);
    }

    [Theory]
    [InlineData("count", "twelve")]
    [InlineData("count", "99999999999")]
    [InlineData("speed", "NaN")]
    [InlineData("on", "yes")]
    [InlineData("mode", "7")]
    public void A_value_that_is_not_of_the_field_type_is_refused_and_the_old_one_kept(string field, string text)
    {
        var console = Console();
        console.Select("Tests/Values");
        var entry = console.selected!;
        var before = entry.fields.Single(f => f.Name == field).GetValue(entry.command);
        Assert.False(console.SetValue(field, text));
        Assert.Equal(before, entry.fields.Single(f => f.Name == field).GetValue(entry.command));
        Assert.Contains(field, console.status);
    }

    [Fact]
    public void A_failing_command_shows_its_message_and_logs_it()
    {
        var console = Console();
        console.Select("Tests/Fails");
        console.Run();
        Assert.Equal("Tests/Fails: it broke", console.status);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Error && e.message == "Tests/Fails: it broke");
    }

    [Fact]
    public void Its_key_opens_and_closes_it_and_a_typed_value_reaches_the_command()
    {
        var console = Console();
        Assert.False(console.isOpen);
        _input.SetKey(DebugConsole.ToggleKey, true);
        _host.Step(1f / 60f);
        _input.SetKey(DebugConsole.ToggleKey, false);
        _host.Step(1f / 60f);
        Assert.True(console.isOpen);

        console.Select("Tests/Values");
        _host.Step(1f / 60f);
        var field = console.GetComponentsInChildren<InputField>().First();
        var c = new Vector3[4];
        ((RectTransform)field.transform).GetWorldCorners(c);
        _input.MousePosition = new Vector2((c[0].X + c[2].X) / 2f, 960f - (c[0].Y + c[2].Y) / 2f);
        _input.SetMouseButton(0, true);
        _host.Step(1f / 60f);
        _input.SetMouseButton(0, false);
        _host.Step(1f / 60f);
        _input.SetKey(KeyCode.Backspace, true);
        _host.Step(1f / 60f);
        _input.SetKey(KeyCode.Backspace, false);
        _input.Type("42");
        _host.Step(1f / 60f);
        _input.SetKey(KeyCode.Return, true);
        _host.Step(1f / 60f);
        _input.SetKey(KeyCode.Return, false);
        _host.Step(1f / 60f);
        Assert.Equal(42, ((ValuesCommand)console.selected!.command).count);

        _input.SetKey(DebugConsole.ToggleKey, true);
        _host.Step(1f / 60f);
        _input.SetKey(DebugConsole.ToggleKey, false);
        _host.Step(1f / 60f);
        Assert.False(console.isOpen);
    }
}
#endif
