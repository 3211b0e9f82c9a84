namespace Engine;

/// <summary>A data asset file that could not be loaded: the message names the file, the line and the field.</summary>
public class DataAssetLoadException : Exception
{
    /// <summary>The file at fault (the one holding the error, not the one that referenced it).</summary>
    public string FilePath { get; }
    /// <summary>1-based line of the error; 0 when it concerns the whole file.</summary>
    public int Line { get; }
    public int Column { get; }
    /// <summary>The field path ("waves.enemies[2].weight"), or null when no field is involved.</summary>
    public string? Field { get; }
    public string Reason { get; }

    public DataAssetLoadException(string filePath, int line, int column, string? field, string reason, Exception? inner = null)
        : base(Format(filePath, line, column, field, reason), inner)
    {
        FilePath = filePath;
        Line = line;
        Column = column;
        Field = field;
        Reason = reason;
    }

    private static string Format(string file, int line, int column, string? field, string reason)
    {
        var where = line > 0 ? $"{file}({line},{column})" : file;
        return string.IsNullOrEmpty(field) ? $"{where}: {reason}" : $"{where}: field '{field}': {reason}";
    }
}

/// <summary>No data asset of the asked type and name exists (neither registered nor as a file).</summary>
public sealed class AssetNotFoundException(Type type, string name, string filePath, string reason)
    : DataAssetLoadException(filePath, 0, 0, null, reason)
{
    public Type AssetType { get; } = type;
    public string AssetName { get; } = name;
}
