/*
 * Turns JSON text into a tree of nodes in one pass over the characters, and separately finds types
 * by name. Parse keeps the open containers on a stack and gathers key or value text in one buffer;
 * a colon turns the buffer into a key, and a comma or closing bracket turns it into a leaf that
 * AddTo hands to the current container. Numbers, booleans and strings all become text leaves, so
 * typing is left to the accessors on the nodes. GetType shares no state with the parser.
 */
using System.Reflection;
using System.Text;

namespace Quorvale.Json;

/// <summary>Entry points of the JSON node model.</summary>
public static class QorJSON
{
    /// <summary>Deepest nesting accepted when parsing, reading the binary form and writing text.</summary>
    public const int MaxDepth = 128;

    /// <summary>
    /// Parses JSON text into nodes; every value becomes a leaf holding its text. Returns null for text without
    /// any object or array. Malformed text raises a <see cref="FormatException"/>.
    /// </summary>
    public static QorJSONItem? Parse(string aJSON)
    {
        ArgumentNullException.ThrowIfNull(aJSON);
        var stack = new Stack<QorJSONItem>();
        // The container that receives the next entry. It equals the top of the stack while one is
        // open and stays on the root after the last bracket closes, which is how the root gets
        // returned.
        QorJSONItem? ctx = null;
        var token = new StringBuilder();
        var tokenName = "";
        var quoted = false;

        for (var i = 0; i < aJSON.Length; i++)
        {
            var c = aJSON[i];
            switch (c)
            {
                case '{':
                case '[':
                    if (quoted) { token.Append(c); break; }
                    if (stack.Count >= MaxDepth)
                        throw new FormatException("QorJSON Parse: Nesting is deeper than " + MaxDepth + " levels.");
                    QorJSONItem node = c == '{' ? new QorJSONObject() : new QorJSONArray();
                    if (ctx is not null) AddTo(ctx, tokenName, node);
                    stack.Push(node);
                    ctx = node;
                    tokenName = "";
                    token.Clear();
                    break;

                case '}':
                case ']':
                    if (quoted) { token.Append(c); break; }
                    if (stack.Count == 0) throw new FormatException("QorJSON Parse: To many closing brackets.");
                    stack.Pop();
                    // The last value has no comma after it, so the bracket must store it. ctx
                    // still points at the container being closed, because it moves to the parent
                    // only below.
                    if (token.Length > 0) AddTo(ctx!, tokenName, new QorJSONData(token.ToString()));
                    tokenName = "";
                    token.Clear();
                    if (stack.Count > 0) ctx = stack.Peek();
                    break;

                case ':':
                    if (quoted) { token.Append(c); break; }
                    tokenName = token.ToString();
                    token.Clear();
                    break;

                case ',':
                    if (quoted) { token.Append(c); break; }
                    // A value outside every container has nowhere to go.
                    if (token.Length > 0 && ctx is not null) AddTo(ctx, tokenName, new QorJSONData(token.ToString()));
                    tokenName = "";
                    token.Clear();
                    break;

                case '"':
                    quoted = !quoted;
                    break;

                // Line breaks are dropped even inside quotes; only an escape puts one into a
                // value.
                case '\r':
                case '\n':
                    break;

                case ' ':
                case '\t':
                    if (quoted) token.Append(c);
                    break;

                case '\\':
                    // Steps onto the escaped character, so an escaped quote does not reach the
                    // case that toggles quoted.
                    i++;
                    if (!quoted || i >= aJSON.Length) break;
                    var e = aJSON[i];
                    switch (e)
                    {
                        case 't': token.Append('\t'); break;
                        case 'r': token.Append('\r'); break;
                        case 'n': token.Append('\n'); break;
                        case 'b': token.Append('\b'); break;
                        case 'f': token.Append('\f'); break;
                        case 'u':
                            token.Append(ReadUnicode(aJSON, i + 1));
                            // Leaves i on the last hex digit; the loop's own increment moves past
                            // it.
                            i += 4;
                            break;
                        default: token.Append(e); break;
                    }
                    break;

                default:
                    token.Append(c);
                    break;
            }
        }

        if (quoted) throw new FormatException("QorJSON Parse: Quotation marks seems to be missed up.");
        return ctx;
    }

    /// <summary>
    /// A type by its full name; when no loaded code module has it, the module named by the first segment of
    /// the name is loaded and searched. Raises <see cref="TypeLoadException"/> when the type cannot be found.
    /// </summary>
    public static Type GetType(string aTypeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(aTypeName);
        // For a plain name this looks only in the calling assembly and the core library, hence the
        // search through the other loaded modules below.
        var type = Type.GetType(aTypeName);
        if (type is not null) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(aTypeName);
            if (type is not null) return type;
        }

        // For the name Engine.Parts.Wheel the module to load is Engine.
        var moduleName = aTypeName.Split('.')[0];
        try
        {
            type = Assembly.Load(new AssemblyName(moduleName)).GetType(aTypeName);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            throw new TypeLoadException("QorJSON: type `" + aTypeName + "` not found (module `" + moduleName + "` could not be loaded).", e);
        }
        return type ?? throw new TypeLoadException("QorJSON: type `" + aTypeName + "` not found.");
    }

    /// <summary>
    /// Arrays drop the key. Objects get it trimmed, and an empty key, as for a value without a
    /// colon, becomes a GUID in QorJSONObject.Add.
    /// </summary>
    private static void AddTo(QorJSONItem container, string key, QorJSONItem node)
    {
        if (container is QorJSONArray) container.Add(node);
        else container.Add(key.Trim(), node);
    }

    /// <summary>
    /// Reads four hex digits as one UTF-16 unit: for 0041 the code goes 0, 0, 4, 65 and gives A.
    /// The reported position is that of the backslash, two before the first digit.
    /// </summary>
    private static char ReadUnicode(string text, int at)
    {
        if (at + 4 > text.Length) throw new FormatException("QorJSON Parse: Bad \\u escape at position " + (at - 2) + ".");
        var code = 0;
        for (var k = 0; k < 4; k++)
        {
            var d = HexValue(text[at + k]);
            if (d < 0) throw new FormatException("QorJSON Parse: Bad \\u escape at position " + (at - 2) + ".");
            code = code * 16 + d;
        }
        return (char)code;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
