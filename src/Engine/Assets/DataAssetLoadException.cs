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

    /// <summary>The first broken-asset error in an exception's chain (inner and aggregated exceptions), or null.</summary>
    public static DataAssetLoadException? FindIn(Exception? e)
    {
        for (int depth = 0; e is not null && depth < 32; depth++)
        {
            if (e is DataAssetLoadException found) return found;
            if (e is AggregateException { InnerExceptions.Count: > 0 } many)
            {
                foreach (var inner in many.InnerExceptions)
                    if (FindIn(inner) is { } f) return f;
                return null;
            }
            e = e.InnerException;
        }
        return null;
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
