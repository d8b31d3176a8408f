/*
 * Turns a log call at one of five levels into a single Log call on the helper installed for the
 * running engine. Each level has the same overloads: two that pass a finished message through
 * untouched, and generic ones for one to sixteen arguments that build the text with
 * Utility.Text.Format. The helper is the only shared state and is looked up afresh on every call,
 * so SetLogHelper has to run before the first message that must be seen; earlier ones are dropped,
 * not queued. Levels are not filtered here, which leaves that choice to the helper.
 */
namespace OrvFramework;

/// <summary>Five-level log facade that hands every message to one replaceable helper; without a helper every call is a no-op.</summary>
public static class FrameworkLog
{
    /// <summary>Receives the messages of the facade.</summary>
    public interface ILogHelper
    {
        /// <summary>
        /// The call is synchronous, on the thread that logged, and the facade catches no exception,
        /// so one thrown here surfaces at the logging call site. Implementations must accept a null
        /// message, because the one-argument overloads hand theirs on unchecked, and must cope with
        /// re-entry if they log through this facade themselves. Level and message are the only
        /// inputs: no caller name, source position or time comes with them.
        /// </summary>
        void Log(FrameworkLogLevel level, object? message);
    }

    /// <summary>
    /// Holds the reference in a mutable object, so installing a helper changes a field and leaves
    /// the engine-local slot itself alone. Being private, the type cannot be named by code outside
    /// FrameworkLog, which keeps EngineLocal&lt;Helper&gt; for this class's own use.
    /// </summary>
    private sealed class Helper
    {
        /// <summary>
        /// A newly created holder has null here, so logging is off until SetLogHelper runs.
        /// </summary>
        public ILogHelper? Value;
    }

    // Set by the running game; each engine has its own.
    private static ILogHelper? s_LogHelper
    {
        // The first Value yields this engine's holder, the second the helper stored in it. The
        // holder is dereferenced without a check, so both accessors depend on EngineLocal yielding
        // a non-null object; only the helper inside may be null.
        get => Platform.EngineLocal<Helper>.Value.Value;
        set => Platform.EngineLocal<Helper>.Value.Value = value;
    }

    /// <summary>Installs the helper; null removes it.</summary>
    public static void SetLogHelper(ILogHelper? logHelper)
    {
        // Replaces whatever was installed before without notifying or disposing it, so the caller
        // keeps responsibility for the old helper as well as the new one. Only the engine that is
        // running at the time of the call is affected; a second engine needs its own call.
        s_LogHelper = logHelper;
    }

    /// <summary>
    /// The object is passed on without calling ToString, so the helper can tell an exception or
    /// another type from plain text and decide how to render it.
    /// </summary>
    public static void Debug(object? message) => s_LogHelper?.Log(FrameworkLogLevel.Debug, message);

    /// <summary>
    /// Overload resolution prefers this to the object version for any expression typed string. The
    /// text is not treated as a format, so Debug("{0}") logs those three characters as they stand.
    /// An interpolated string also lands here, and its text is built before the helper is checked.
    /// </summary>
    public static void Debug(string? message) => s_LogHelper?.Log(FrameworkLogLevel.Debug, message);

    /// <summary>
    /// The null-conditional call evaluates its arguments only when a helper exists, so Format runs
    /// after the check and its cost is skipped otherwise. arg1 fills placeholder {0}: Debug("hp
    /// {0}", 7) hands the helper the text "hp 7".
    /// </summary>
    public static void Debug<T1>(string format, T1 arg1) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1));

    /// <summary>
    /// Placeholder numbers start at zero while argument names start at one, so arg1 is {0} and arg2
    /// is {1}, the same pattern TypeNamePair.ToString uses to join its two parts.
    /// </summary>
    public static void Debug<T1, T2>(string format, T1 arg1, T2 arg2) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2));

    /// <summary>
    /// The helper property is read once per call, and the null test and the Log call use that same
    /// reference. A helper that is removed while Format is running therefore still receives this
    /// message.
    /// </summary>
    public static void Debug<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3));

    /// <summary>
    /// Type parameters let each argument arrive with its own static type. Changing them to object
    /// would box every number at the call site, whether or not a helper is installed.
    /// </summary>
    public static void Debug<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4));

    public static void Debug<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));

    public static void Debug<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    /// <summary>
    /// The type parameters carry no constraints, so swapping two of the eight names in the
    /// forwarded list would still compile and show up only as values in the wrong placeholders.
    /// Keep the forwarded order equal to the parameter order.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    /// <summary>
    /// arg10 fills {9}, the last single-digit index; arg11 of the next overload is the first to
    /// need two digits, {10}.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));

    /// <summary>
    /// None of the Debug overloads carries a Conditional attribute, so these calls stay compiled in
    /// whatever the build configuration; silencing them is up to the helper.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));

    /// <summary>
    /// Sixteen is the upper limit of the family, with arg16 filling {15}. There is no params
    /// overload to fall back on, so a call with seventeen arguments does not compile.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => s_LogHelper?.Log(FrameworkLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));

    /// <summary>
    /// The Info group repeats the Debug group overload for overload, with only the level constant
    /// changed. An overload added to one level belongs in all five, and in the forwarding Log
    /// class, to keep the levels interchangeable.
    /// </summary>
    public static void Info(object? message) => s_LogHelper?.Log(FrameworkLogLevel.Info, message);

    /// <summary>
    /// Passing variable text here keeps any braces in it literal. The same text used as the format
    /// of a generic overload would have its braces read as placeholders, so with those overloads it
    /// belongs in an argument.
    /// </summary>
    public static void Info(string? message) => s_LogHelper?.Log(FrameworkLogLevel.Info, message);

    public static void Info<T1>(string format, T1 arg1) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1));

    public static void Info<T1, T2>(string format, T1 arg1, T2 arg2) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2));

    /// <summary>
    /// The level travels beside the text and is not added to it: the helper gets Info and the
    /// formatted message separately, so a visible level label has to come from the helper.
    /// </summary>
    public static void Info<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3));

    public static void Info<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4));

    /// <summary>
    /// A failure inside Format happens before Log is entered, so the helper hears nothing of that
    /// message and the exception goes to the logging code. Without a helper the same call returns
    /// quietly, because Format is not reached.
    /// </summary>
    public static void Info<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));

    public static void Info<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));

    public static void Info<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => s_LogHelper?.Log(FrameworkLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));

    /// <summary>
    /// The helper gets the live object, not a snapshot. During the call it sees the current state,
    /// but a helper that queues messages for later output has to render the object first, or the
    /// output may show changes made in between.
    /// </summary>
    public static void Warning(object? message) => s_LogHelper?.Log(FrameworkLogLevel.Warning, message);

    /// <summary>
    /// A null string variable still produces a call: the helper receives Warning with a null
    /// message. Only a missing helper suppresses the call, never the content of the message.
    /// </summary>
    public static void Warning(string? message) => s_LogHelper?.Log(FrameworkLogLevel.Warning, message);

    /// <summary>
    /// Although the helper's parameter is typed object, what arrives from the generic overloads is
    /// the result of Format. Neither the format string nor arg1 is passed along, so a helper that
    /// wants to group messages by template has only the final text to work with.
    /// </summary>
    public static void Warning<T1>(string format, T1 arg1) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1));

    public static void Warning<T1, T2>(string format, T1 arg1, T2 arg2) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2));

    public static void Warning<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3));

    public static void Warning<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4));

    public static void Warning<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));

    public static void Warning<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));

    /// <summary>
    /// The methods return nothing at any level, so the caller cannot learn whether the message was
    /// written, filtered or dropped.
    /// </summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => s_LogHelper?.Log(FrameworkLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));

    /// <summary>
    /// Error(exception) delivers the exception object itself, so the helper can reach its stack
    /// trace and inner exceptions. Error("{0}", exception) delivers only the text that Format made
    /// of it.
    /// </summary>
    public static void Error(object? message) => s_LogHelper?.Log(FrameworkLogLevel.Error, message);

    public static void Error(string? message) => s_LogHelper?.Log(FrameworkLogLevel.Error, message);

    public static void Error<T1>(string format, T1 arg1) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1));

    public static void Error<T1, T2>(string format, T1 arg1, T2 arg2) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2));

    /// <summary>
    /// Reporting is all that happens here. The facade does not throw on an error message, so a
    /// method that must stop has to throw or return itself, as the TypeNamePair constructor does
    /// with FrameworkException.
    /// </summary>
    public static void Error<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3));

    public static void Error<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4));

    public static void Error<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));

    public static void Error<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));

    public static void Error<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));

    /// <summary>
    /// Only position ties a placeholder to its argument. Taking out the fourth of thirteen values,
    /// which fills {3}, means renumbering {4} to {12} as {3} to {11} in the format, and the call
    /// then binds to the twelve-argument overload.
    /// </summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));

    /// <summary>
    /// If converting an argument to text logs something itself, that inner message reaches the
    /// helper first, because Log is entered only after Format returns.
    /// </summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => s_LogHelper?.Log(FrameworkLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));

    /// <summary>
    /// Fatal is only a level. The facade does not end the process, and control comes back to the
    /// caller once the helper returns, unless the helper itself throws or exits.
    /// </summary>
    public static void Fatal(object? message) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, message);

    /// <summary>
    /// With no helper installed a fatal message vanishes like any other, so start-up code that may
    /// log at this level needs the helper in place first.
    /// </summary>
    public static void Fatal(string? message) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, message);

    public static void Fatal<T1>(string format, T1 arg1) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1));

    public static void Fatal<T1, T2>(string format, T1 arg1, T2 arg2) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2));

    /// <summary>
    /// Fatal has the highest numeric value, 4, so a helper that keeps messages at or above a
    /// threshold such as Warning, 2, lets these through.
    /// </summary>
    public static void Fatal<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3));

    public static void Fatal<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4));

    public static void Fatal<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));

    public static void Fatal<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));

    /// <summary>
    /// Each level has two plain and sixteen formatted overloads, 18 in all, so a change to the
    /// forwarding pattern has to be made in 5 x 18 = 90 places to stay uniform.
    /// </summary>
    public static void Fatal<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));

    /// <summary>
    /// Going past arg16 would take a Format call that accepts seventeen values, the same new
    /// overload at each level, and the matching forwarders in Log.
    /// </summary>
    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));
}
