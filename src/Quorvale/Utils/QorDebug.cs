/*
 * Builds one rich-text log line at a time and hands it to the engine log. A public call evaluates
 * Compose first, which checks the switches and fills the builder kept in Switches; Write then
 * takes the line from that builder and picks the engine call by kind. The two steps share nothing
 * but the builder and a success flag, so they must run back to back within the same host. Assert
 * goes its own way and builds its text without the builder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Quorvale.Utils;

/// <summary>Which lines a channel lets through.</summary>
public enum Verbosity
{
    None = 0,
    Verbose = 1,
    Normal = 2,
    ErrorsAndWarnings = 3,
    Errors = 4,
}

/// <summary>
/// The framework's logger: rich-text lines with an optional bracketed sender tag, written to the engine log.
/// Silent until the bootstrapper switches it on.
/// </summary>
public static partial class QorDebug
{
    public enum LogKind { Normal = 0, Warning = 1, Error = 2 }

    // the line itself is in the kept builder
    private readonly record struct LogResult(bool success);

    private enum Importance { Normal, Important, High }

    private const string _editorPrefix = "[Editor] ";
    private const string _verboseColor = "<color=#666666>";
    private const string _senderColor = "<color=#6b854a>";
    private const string _senderColorImportant = "<color=#785814>";
    private const string _verboseSenderColor = "<color=#6b854a>";
    private const string _star = "<b><color=#f4c560><size=14>★ </size></color></b>";
    /// <summary>
    /// Starts by closing the sender's colour, so it may only follow one of the sender colour
    /// openers. A line colour opened before the sender then applies again to the message.
    /// </summary>
    private const string _senderSeparator = "</color> ► ";

    // made at build time: a compiled pattern would cost a first-use code generation in the start-up frame
    [GeneratedRegex("<[^>]*>", RegexOptions.Multiline)]
    private static partial Regex TagPattern();
    // the switches belong to the host (a new host starts silent); code outside every host has one set of its own
    private static readonly HostLocal<Switches> s_switches = new();
    /// <summary>
    /// Resolved anew at each use, so the switches and builder follow whichever host is current at
    /// that moment.
    /// </summary>
    private static Switches S => s_switches.ValueOrHostless;

    public static Verbosity verbosity
    {
        get => S.verbosity;
        set => S.verbosity = value;
    }

    public static Verbosity editorVerbosity
    {
        get => S.editorVerbosity;
        set => S.editorVerbosity = value;
    }

    /// <summary>
    /// The master switch: while it is false nothing is written, not even forced lines or errors.
    /// </summary>
    public static bool enabled
    {
        get => S.enabled;
        set => S.enabled = value;
    }

    /// <summary>
    /// Applies when a line is written, not when it is composed, and takes tags out of the sender
    /// and message as well.
    /// </summary>
    public static bool stripHtmlTags
    {
        get => S.stripHtmlTags;
        set => S.stripHtmlTags = value;
    }

    /// <summary>Back to the start-up state: off, verbose filters, tags kept (the current host's, and those outside every host).</summary>
    public static void Reset()
    {
        s_switches.Forget();
        s_switches.ResetHostless();
    }

    private sealed class Switches
    {
        public Verbosity verbosity = Verbosity.Verbose;
        public Verbosity editorVerbosity = Verbosity.Verbose;
        public bool enabled;
        public bool stripHtmlTags;
        /// <summary>
        /// Holds the line between Compose and Write. There is one per set of switches, so it
        /// carries a single line at a time and must be emptied or handed on before the next.
        /// </summary>
        public readonly StringBuilder builder = new(256);
    }

    /// <summary>
    /// Sender and message come in as objects so that their ToString runs only once the line has
    /// passed the filters; a dropped line costs no formatting here.
    /// </summary>
    public static void Log(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
        Write(Compose(Importance.Normal, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false), LogKind.Normal);

    /// <summary>
    /// Forcing gets a plain line past the None, ErrorsAndWarnings and Errors filters, but not past
    /// enabled being false.
    /// </summary>
    public static void LogForce(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
        Write(Compose(Importance.Normal, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true), LogKind.Normal);

    public static void Verbose(object? aMessage, object? aSender = null, EngineObject? aContext = null) =>
        Write(Compose(Importance.Normal, false, LogKind.Normal, aSender, aMessage, true, null, false), LogKind.Normal, detail: true);

    public static void Warning(object? aMessage, object? aSender = null, EngineObject? aContext = null) =>
        Write(Compose(Importance.Normal, false, LogKind.Warning, aSender, aMessage, false, null, false), LogKind.Warning);

    public static void Error(object? aMessage, object? aSender = null, EngineObject? aContext = null) =>
        Write(Compose(Importance.Normal, false, LogKind.Error, aSender, aMessage, false, null, false), LogKind.Error);

    /// <summary>
    /// Reports a problem when <paramref name="aCondition"/> is true: the line is written as an error,
    /// and with <paramref name="aBreak"/> an attached debugger stops here.
    /// </summary>
    public static void Assert(bool aCondition, string? aMessage, object? aSender = null, EngineObject? aContext = null, bool aBreak = false)
    {
        // The condition names the problem, the reverse of the usual assert: true reports, false is
        // silent. Being disabled also skips the debugger stop below.
        if (!aCondition || !enabled) return;
        var sender = aSender?.ToString();
        var text = string.IsNullOrEmpty(sender)
            ? aMessage ?? ""
            : "<b>" + sender + "</b>" + " ► " + aMessage;
        if (stripHtmlTags) text = TagPattern().Replace(text, "");
        // Unforced and of kind Error, so None is the only filter that holds it back. The break
        // below does not depend on this test.
        if (Pass(verbosity, LogKind.Error, false, false)) Engine.Debug.LogError(text);
        if (aBreak && Debugger.IsAttached) Debugger.Break();
    }

    /// <summary>
    /// Same path as the plain calls, with a star in front and bold text; the High variants also
    /// enlarge the text. The filter still treats these as normal lines, so importance alone does
    /// not get them through.
    /// </summary>
    public static class Important
    {
        public static void Log(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Important, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false), LogKind.Normal);

        public static void LogForce(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Important, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true), LogKind.Normal);

        public static void High(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.High, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false), LogKind.Normal);

        public static void HighForce(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.High, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true), LogKind.Normal);
    }

    /// <summary>
    /// These lines are filtered by editorVerbosity instead of verbosity and carry the editor
    /// prefix; enabled and stripHtmlTags are shared with the main channel.
    /// </summary>
    public static class Editor
    {
        public static void Log(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Normal, true, LogKind.Normal, aSender, aMessage, false, aHexColor, false), LogKind.Normal);

        public static void LogForce(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Normal, true, LogKind.Normal, aSender, aMessage, false, aHexColor, true), LogKind.Normal);

        /// <summary>The verbose colour replaces <paramref name="aHexColor"/>.</summary>
        public static void Verbose(object? aMessage, object? aSender = null, string? aHexColor = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Normal, true, LogKind.Normal, aSender, aMessage, true, null, false), LogKind.Normal, detail: true);

        public static void Warning(object? aMessage, object? aSender = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Normal, true, LogKind.Warning, aSender, aMessage, false, null, false), LogKind.Warning);

        public static void Error(object? aMessage, object? aSender = null, EngineObject? aContext = null) =>
            Write(Compose(Importance.Normal, true, LogKind.Error, aSender, aMessage, false, null, false), LogKind.Error);
    }

    // Verbose lines are kept in the log file but left off the console; the log takes them from the builder, so a
    // warm log keeps a verbose line without a text of its own.
    private static void Write(LogResult result, LogKind kind, bool detail = false)
    {
        // A refused line never touched the builder, so there is nothing to clear.
        if (!result.success) return;
        var sb = S.builder;
        // Stripping needs a string for the pattern to work on, so only an unstripped verbose line
        // can go out straight from the builder.
        if (detail && !stripHtmlTags)
        {
            // The builder is emptied only after the log has taken the line, and also when that
            // call throws.
            try { Engine.Debug.LogDetail(sb); }
            finally { sb.Clear(); }
            return;
        }
        var text = sb.ToString();
        sb.Clear();
        // Removes whatever stands between angle brackets, including such text in the message
        // itself. A coloured line from sender Net with message up becomes "Net ► up".
        if (stripHtmlTags) text = TagPattern().Replace(text, "");
        switch (kind)
        {
            case LogKind.Warning: Engine.Debug.LogWarning(text); break;
            case LogKind.Error: Engine.Debug.LogError(text); break;
            default:
                // Reached with detail set only when tags are stripped; other verbose lines
                // returned above.
                if (detail) Engine.Debug.LogDetail(text);
                else Engine.Debug.Log(text);
                break;
        }
    }

    /// <summary>
    /// Decides by named case, not by comparing enum numbers. None passes forced lines only, so it
    /// drops even errors; Normal drops just verbose lines; the last arm covers Verbose and any
    /// undefined value. For example, an unforced warning passes ErrorsAndWarnings but not Errors.
    /// </summary>
    private static bool Pass(Verbosity filter, LogKind kind, bool isVerbose, bool forced) => filter switch
    {
        Verbosity.None => forced,
        Verbosity.Normal => !isVerbose,
        Verbosity.ErrorsAndWarnings => kind is LogKind.Warning or LogKind.Error || forced,
        Verbosity.Errors => kind == LogKind.Error || forced,
        _ => true,
    };

    /// <summary>
    /// Leaves the finished line in the shared builder and returns only whether there is one. An
    /// important line from sender Net with message up reads "★ Net ► up" without its tags; on the
    /// editor channel "[Editor] " comes after the star.
    /// </summary>
    private static LogResult Compose(Importance importance, bool editorChannel, LogKind kind, object? aSender, object? aMessage,
        bool isVerbose, string? aHexColor, bool forced)
    {
        if (!enabled) return default;
        if (!Pass(editorChannel ? editorVerbosity : verbosity, kind, isVerbose, forced)) return default;

        var sb = S.builder;
        // Drops what a previous call may have left, such as half a line when a ToString threw.
        sb.Clear();
        if (importance != Importance.Normal)
        {
            sb.Append(_star);
            sb.Append(importance == Importance.Important ? "<b>" : "<size=14><b>");
        }

        var colorOpen = false;
        // Verbose grey takes precedence over a caller's colour. The flag remembers that one
        // closing tag is owed after the message.
        if (isVerbose)
        {
            sb.Append(_verboseColor);
            colorOpen = true;
        }
        else if (!string.IsNullOrEmpty(aHexColor))
        {
            sb.Append("<color=");
            // Accepts the colour with or without its leading sign: both ff0000 and #ff0000 give
            // the same tag.
            if (aHexColor[0] != '#') sb.Append('#');
            sb.Append(aHexColor).Append('>');
            colorOpen = true;
        }

        if (editorChannel) sb.Append(_editorPrefix);

        if (aSender is not null)
        {
            sb.Append(isVerbose ? _verboseSenderColor : importance != Importance.Normal ? _senderColorImportant : _senderColor);
            sb.Append(aSender).Append(_senderSeparator);
        }

        // a message built in a kept builder is copied from it, without a text of its own first
        if (aMessage is StringBuilder built) sb.Append(built);
        else sb.Append(aMessage);
        // Closed in the reverse of the opening order, colour before bold and size, so the tags
        // stay properly nested.
        if (colorOpen) sb.Append("</color>");
        if (importance != Importance.Normal) sb.Append(importance == Importance.Important ? "</b>" : "</b></size>");

        return new LogResult(true);
    }
}
