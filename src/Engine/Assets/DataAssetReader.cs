/*
 * Loads a JSON file into an existing data asset by reflection and keeps track of positions, so
 * that an error points into the file. ReadFile makes a FileContext current for its thread and
 * calls Fill, which looks up each property in a cached member table and hands the value to
 * System.Text.Json. Where a value holds another asset, DataAssetConverter either asks the database
 * for it by name or creates it and calls Fill again. Nested calls share the context's Base and
 * FieldPrefix, which Fill moves for each value and then restores, so Fill needs a ReadFile in
 * progress on the same thread.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Fills data assets from their JSON files. Members are the public fields and settable properties (plus
/// [JsonInclude] non-public ones); nested values go through System.Text.Json with the options below.
/// Every failure becomes a <see cref="DataAssetLoadException"/> naming the file, line and field.
/// </summary>
internal static class DataAssetReader
{
    /// <summary>
    /// A reader's own options win over the serializer's when it is passed to Deserialize, so
    /// comments, trailing commas and depth inside values follow these settings too.
    /// </summary>
    internal static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// Stricter than EngineJson.Options: an unknown field in a nested plain type is an error, as
    /// Fill makes it for the asset itself. The instance is frozen, so OptionsFor must copy it to
    /// add a converter.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = EngineJson.Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new EnumNameConverterFactory(),
            new Vector2Converter(), new Vector3Converter(), new ColorConverter(),
            new DataAssetConverterFactory(),
        },
    });

    /// <summary>The file being read. System.Text.Json hands nested converters a reader scoped to the
    /// value, so positions inside are relative; <see cref="Base"/> is where that value starts.</summary>
    internal sealed class FileContext(string path, byte[] bytes, AssetDatabase db, FileContext? outer)
    {
        public readonly string Path = path;
        public readonly byte[] Bytes = bytes;
        public readonly AssetDatabase Db = db;
        public readonly FileContext? Outer = outer;
        /// <summary>
        /// Byte offset in Bytes to which the active reader's TokenStartIndex is added; it starts
        /// after any byte order mark and moves to each value while that value is read.
        /// </summary>
        public long Base;
        /// <summary>
        /// Path of the enclosing fields with a trailing dot, such as "weapon."; empty at the top
        /// level of a file, which Fill also uses to choose how to read an error position.
        /// </summary>
        public string FieldPrefix = "";

        public (int line, int column) LineCol(long offset)
        {
            offset = Math.Clamp(offset, 0, Bytes.Length);
            int line = 1;
            long lineStart = 0;
            for (long i = 0; i < offset; i++)
                if (Bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
            return (line, (int)(offset - lineStart) + 1);
        }

        /// <summary>Position of an error reported by a reader scoped to a value that starts at <paramref name="valueStart"/>.</summary>
        public (int line, int column) FromRelative(long valueStart, long? relLine, long? relPos)
        {
            var (line, col) = LineCol(valueStart);
            if (relLine is not { } rl) return (line, col);
            return rl == 0 ? (line, col + (int)(relPos ?? 0)) : (line + (int)rl, (int)(relPos ?? 0) + 1);
        }
    }

    /// <summary>
    /// Converters have no parameter for the file being read, so they find it here; each thread has
    /// its own.
    /// </summary>
    [ThreadStatic] private static FileContext? _current;

    internal static FileContext Current => _current ?? throw new InvalidOperationException("no data asset file is being read");

    /// <summary>
    /// The target is filled in place, field by field, so a failure part of the way leaves the
    /// earlier fields set.
    /// </summary>
    public static void ReadFile(string path, DataAsset target, AssetDatabase db)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetLoadException(path, 0, 0, null, "cannot read the file: " + e.Message, e);
        }

        var ctx = new FileContext(path, bytes, db, _current);
        _current = ctx;
        try
        {
            // Utf8JsonReader rejects a byte order mark, so it is cut off; Base then starts at 3
            // instead of 0, and offsets still count from the start of the file.
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            ctx.Base = start;
            if (bytes.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty) throw Fail(ctx, ctx.Base, null, "the file is empty; it must hold one JSON object");
            var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
            try
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw Fail(ctx, ctx.Base + reader.TokenStartIndex, null, "the file must hold one JSON object");
                Fill(ref reader, target, skipTypeProperty: false);
                if (reader.Read()) throw Fail(ctx, ctx.Base + reader.TokenStartIndex, null, "text after the end of the object");
            }
            catch (JsonException e)
            {
                // Syntax errors of the file itself: the reader here is not scoped, so its position is absolute.
                var line = (int)(e.LineNumber ?? 0) + 1;
                var col = (int)(e.BytePositionInLine ?? 0) + 1;
                throw new DataAssetLoadException(path, line, col, null, EndsEarly(e) ? CutShort : CleanMessage(e.Message), e);
            }
        }
        finally
        {
            _current = ctx.Outer;
        }
    }

    /// <summary>Fills <paramref name="target"/> from the object at the reader (on its StartObject).</summary>
    public static void Fill(ref Utf8JsonReader reader, DataAsset target, bool skipTypeProperty)
    {
        var ctx = Current;
        var type = target.GetType();
        var members = MembersOf(type);
        var prefix = ctx.FieldPrefix;
        HashSet<string>? seen = null;
        bool first = true;
        // Each turn starts on a property name, because Deserialize leaves the reader on the last
        // token of a value. The loop stops on this object's EndObject, where a converter has to
        // leave its reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var nameAt = ctx.Base + reader.TokenStartIndex;
            var name = reader.GetString()!;
            var field = prefix + name;
            // InlineType has already used this property and checked that its value is text, so one
            // read passes over it. Anywhere else "$type" is looked up like an ordinary field.
            if (first && skipTypeProperty && name == "$type")
            {
                reader.Read();
                first = false;
                continue;
            }
            first = false;
            if (!members.TryGetValue(name, out var member))
                throw Fail(ctx, nameAt, field, name == "name"
                    ? "a data asset's name is its file name and cannot be set in the file"
                    : $"unknown field '{name}' in {type.Name}");
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
                throw Fail(ctx, nameAt, field, "the field is given twice");

            reader.Read();
            var valueStart = ctx.Base + reader.TokenStartIndex;
            var savedBase = ctx.Base;
            // Deserialize gives converters a reader that starts at this value, so a nested Fill
            // needs the value's offset as its base: a token 12 bytes into a value at byte 40 lies
            // at byte 52.
            ctx.Base = valueStart;
            ctx.FieldPrefix = field + ".";
            object? value;
            try
            {
                value = JsonSerializer.Deserialize(ref reader, member.Type, member.Options ?? Options);
            }
            catch (JsonException e)
            {
                // A syntax error inside a top-level value is met while the file's own reader skips over it, so
                // its position counts from the file; other errors count from the value.
                var (line, col) = prefix.Length == 0 && IsSyntaxError(e) && e.LineNumber is { } abs
                    ? ((int)abs + 1, (int)(e.BytePositionInLine ?? 0) + 1)
                    : ctx.FromRelative(valueStart, e.LineNumber, e.BytePositionInLine);
                // The serializer writes "$" for the value itself: "$.stats[2]" under field "enemy"
                // becomes "enemy.stats[2]", and a bare "$" adds nothing.
                var path = e.Path is { Length: > 1 } p ? p[1..] : "";
                // a file cut short is a fault of the whole file, not of the field it ends in
                if (EndsEarly(e)) throw new DataAssetLoadException(ctx.Path, line, col, null, CutShort, e);
                throw new DataAssetLoadException(ctx.Path, line, col, field + path, CleanMessage(e.Message), e);
            }
            finally
            {
                ctx.Base = savedBase;
                ctx.FieldPrefix = prefix;
            }
            // Reflection would store the type's default for null without an error, so null may
            // only go on to reference types and Nullable.
            if (value is null && member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null)
                throw Fail(ctx, valueStart, field, $"null is not a {member.Type.Name}");
            try
            {
                member.Set(target, value);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                throw new DataAssetLoadException(ctx.Path, ctx.LineCol(valueStart).line, ctx.LineCol(valueStart).column, field,
                    "the value was refused: " + (e.InnerException ?? e).Message, e);
            }
        }
    }

    private const string CutShort = "the file ends before its JSON does (it was cut short?)";

    /// <summary>
    /// Picks out the syntax errors where a token breaks off or an object or array is left open, by
    /// message text, so that the whole file is blamed and not a field.
    /// </summary>
    private static bool EndsEarly(JsonException e) =>
        IsSyntaxError(e) && (e.Message.Contains("reached end of data", StringComparison.Ordinal) ||
                             e.Message.Contains("Expected depth to be zero at the end", StringComparison.Ordinal));

    /// <summary>
    /// JsonReaderException is internal to System.Text.Json, so it is recognised by type name,
    /// either directly or as the inner exception when the serializer has wrapped it.
    /// </summary>
    private static bool IsSyntaxError(JsonException e) =>
        e.GetType().Name == "JsonReaderException" || e.InnerException?.GetType().Name == "JsonReaderException";

    private static DataAssetLoadException Fail(FileContext ctx, long offset, string? field, string reason)
    {
        var (line, col) = ctx.LineCol(offset);
        return new DataAssetLoadException(ctx.Path, line, col, field, reason);
    }

    /// <summary>Drops System.Text.Json's own position suffix: it counts from the value, not the file.</summary>
    private static string CleanMessage(string message)
    {
        // Serializer messages put the path before the line number, so cutting there drops both;
        // the reader's own messages have only the line number.
        var i = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (i < 0) i = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    // ---------- members ----------

    /// <summary>One member of an asset class; <paramref name="Options"/> are set when the member names its own converter.</summary>
    internal sealed record Member(string JsonName, Type Type, Action<object, object?> Set, JsonSerializerOptions? Options = null);

    private static readonly ConcurrentDictionary<Type, JsonSerializerOptions> _converterOptions = new();

    // A [JsonConverter] on an asset's own field or property reads that member (a sprite by its file path, say).
    private static JsonSerializerOptions? OptionsFor(MemberInfo m)
    {
        var attr = m.GetCustomAttribute<JsonConverterAttribute>();
        if (attr?.ConverterType is not { } converterType) return null;
        return _converterOptions.GetOrAdd(converterType, static t =>
        {
            var o = new JsonSerializerOptions(Options);
            // The first converter that accepts a type wins, so index 0 puts the member's own one
            // ahead of those copied from Options.
            o.Converters.Insert(0, (JsonConverter)Activator.CreateInstance(t)!);
            return EngineJson.Freeze(o);
        });
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, Member>> _members = new();

    internal static IReadOnlyDictionary<string, Member> MembersOf(Type type) => _members.GetOrAdd(type, BuildMembers);

    private static IReadOnlyDictionary<string, Member> BuildMembers(Type type)
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        // DeclaredOnly gives one class at a time, which sets the precedence and also reaches
        // private members of base classes.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // Walk from the asset class up; a member of a subclass hides one of the same name further up.
        for (var t = type; t is not null && t != typeof(DataAsset) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute)) || f.Name.Contains('<')) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(JsonIncludeAttribute))) continue;
                // TryAdd keeps the first entry, so the subclass wins over its bases, and within
                // one class a field wins over a property of the same JSON name.
                map.TryAdd(JsonName(f), new Member(JsonName(f), f.FieldType, f.SetValue, OptionsFor(f)));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                var setter = p.GetSetMethod(nonPublic: true);
                if (setter is null) continue;
                // Both accessors must be public unless [JsonInclude] is present, so a property
                // with a private setter is left out without that attribute.
                if (!(setter.IsPublic && p.GetGetMethod() is not null) && !p.IsDefined(typeof(JsonIncludeAttribute))) continue;
                map.TryAdd(JsonName(p), new Member(JsonName(p), p.PropertyType, p.SetValue, OptionsFor(p)));
            }
        }
        return map;
    }

    private static string JsonName(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;
}

/// <summary>
/// A member whose type is a data asset: a text is the name of an asset loaded through the database,
/// an object is an inline asset of its own (with "$type" first when the member's type is abstract).
/// </summary>
internal sealed class DataAssetConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeof(DataAsset).IsAssignableFrom(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(DataAssetConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class DataAssetConverter<T> : JsonConverter<T> where T : DataAsset
{
    /// <summary>
    /// Makes the serializer pass null to Read and Write, which handle it themselves.
    /// </summary>
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var ctx = DataAssetReader.Current;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                var name = reader.GetString()!;
                // Failures become JsonException so that the catch in Fill can add the file,
                // position and field.
                try { return (T)ctx.Db.Load(typeof(T), name); }
                catch (AssetNotFoundException e) { throw new JsonException(e.Reason); }
                catch (ArgumentException e) { throw new JsonException(e.Message); }
            case JsonTokenType.StartObject:
                var concrete = InlineType(reader);
                var asset = (T)AssetDatabase.Create(concrete);
                DataAssetReader.Fill(ref reader, asset, skipTypeProperty: true);
                // Comes after the given fields are set, so an inline asset nested in this one goes
                // through Loaded first.
                ctx.Db.Loaded(asset);
                return asset;
            default:
                throw new JsonException($"a {typeof(T).Name} is given by its asset name (text) or inline as an object");
        }
    }

    /// <summary>
    /// The reader is a struct passed by value: reading ahead here leaves the caller's on
    /// StartObject, where Fill expects it.
    /// </summary>
    private static Type InlineType(Utf8JsonReader peek)
    {
        string? discriminator = null;
        if (peek.Read() && peek.TokenType == JsonTokenType.PropertyName && peek.ValueTextEquals("$type"))
        {
            peek.Read();
            discriminator = peek.TokenType == JsonTokenType.String ? peek.GetString() : throw new JsonException("\"$type\" must be text");
        }
        if (discriminator is null)
            return typeof(T).IsAbstract
                ? throw new JsonException($"an inline {typeof(T).Name} needs \"$type\" as its first field, since {typeof(T).Name} is abstract")
                : typeof(T);

        // Declared discriminators are tried before class names and compared as text, so an integer
        // discriminator 2 matches "2". A type that is no T is passed over, since the caller casts
        // the new asset to T.
        foreach (var d in typeof(T).GetCustomAttributes<JsonDerivedTypeAttribute>())
            if (Equals(d.TypeDiscriminator?.ToString(), discriminator) && typeof(T).IsAssignableFrom(d.DerivedType))
                return d.DerivedType;
        foreach (var t in AssetDatabase.ConcreteTypes(typeof(T)))
            if (t.Name == discriminator) return t;
        throw new JsonException($"\"$type\" \"{discriminator}\" names no kind of {typeof(T).Name}");
    }

    /// <summary>
    /// Only the name is written, the form that Read resolves through the database; the fields of an
    /// inline asset are not.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.name);
    }
}
