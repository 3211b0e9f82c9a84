#if DEBUG
namespace Engine;

/// <summary>The path under which the debug console lists a command, such as "Cheats/Currency".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConsoleCommandAttribute : Attribute
{
    public ConsoleCommandAttribute(string path) => this.path = path;

    public string path { get; }
}

/// <summary>
/// A command of the debug console (debug builds only). Its public instance fields are the values the console
/// shows for editing and keeps between runs; <see cref="Execute"/> runs it.
/// </summary>
public abstract class ConsoleCommand
{
    /// <summary>Once per run, when the console takes the command in, before stored values are read.</summary>
    public virtual void InitDefaultVariableValue() { }

    /// <summary>After the stored values were read into the fields.</summary>
    public virtual void OnVariableValueLoaded() { }

    public abstract void Execute();

    /// <summary>After the tester changed the named field.</summary>
    public virtual void OnValueChanged(string fieldName) { }
}
#endif
