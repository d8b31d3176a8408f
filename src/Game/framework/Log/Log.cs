/*
 * Offers the FrameworkLog message methods under a second class that holds no state and takes no
 * decisions. A message goes from the method here to the FrameworkLog method with the same name and
 * argument count, which looks up the engine's helper, formats the text if there is one, and calls
 * the helper. Both classes therefore end at the same helper and can be mixed freely. There is no
 * SetLogHelper here, so the helper has to be installed through FrameworkLog before messages sent
 * this way become visible.
 */
namespace OrvFramework.Runtime;

/// <summary>Forwards to <see cref="FrameworkLog"/> with the same operation and arguments.</summary>
public static class Log
{
    /// <summary>
    /// FrameworkLog is found without a using directive because OrvFramework.Runtime is nested
    /// inside OrvFramework; moving this class to an unrelated namespace would need one. The
    /// parameter is typed object, so the compiler picks the object overload of FrameworkLog even
    /// when the value is a string at run time.
    /// </summary>
    public static void Debug(object? message) => FrameworkLog.Debug(message);

    /// <summary>
    /// Log.Debug(null) compiles and binds here, since string is more specific than object; the null
    /// is then handed on as the message.
    /// </summary>
    public static void Debug(string? message) => FrameworkLog.Debug(message);

    /// <summary>
    /// Inference at the inner call gives FrameworkLog.Debug the same T1, so a value type crosses
    /// both layers without boxing. The format is still unprocessed on leaving this method;
    /// placeholders are filled only after FrameworkLog has found a helper.
    /// </summary>
    public static void Debug<T1>(string format, T1 arg1) => FrameworkLog.Debug(format, arg1);

    /// <summary>
    /// Dropping arg2 from the forwarded call would still compile, because it would match the
    /// one-argument overload, and {1} would be left without a value. Check the count on both sides
    /// of the arrow when editing any of these lines.
    /// </summary>
    public static void Debug<T1, T2>(string format, T1 arg1, T2 arg2) => FrameworkLog.Debug(format, arg1, arg2);

    public static void Debug<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => FrameworkLog.Debug(format, arg1, arg2, arg3);

    /// <summary>
    /// Each argument needs a type to infer from. A bare null does not compile unless the type
    /// arguments are written out, while (string?)null or a variable that holds null does.
    /// </summary>
    public static void Debug<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4);

    /// <summary>
    /// The number of arguments written at the call picks the overload, and an array is not spread.
    /// Log.Debug("{0} {1}", values) with an object[] selects the one-argument overload with T1 as
    /// object[], so the elements have to be passed one by one.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5);

    public static void Debug<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>
    /// A helper that walks the call stack to find the logging code has to skip this method's frame
    /// as well as the one of FrameworkLog; either may be absent where the JIT has inlined it.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    /// <summary>
    /// A Span or another ref struct cannot be used as an argument, because the type parameters do
    /// not allow such types; convert it to a string first.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

    /// <summary>
    /// Each argument count here needs the same count in FrameworkLog. Removing the
    /// thirteen-argument Debug there breaks the build at this line instead of changing behaviour at
    /// run time.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

    /// <summary>
    /// To log more than sixteen values, build part of the text beforehand and pass it as one
    /// argument. That part is then built even when no helper is installed, unlike the rest of the
    /// message.
    /// </summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => FrameworkLog.Debug(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);

    /// <summary>
    /// A value type is boxed once, on entry: Log.Info(5) creates an object around the 5 before any
    /// helper is looked up, and FrameworkLog passes that same object to the helper.
    /// </summary>
    public static void Info(object? message) => FrameworkLog.Info(message);

    /// <summary>
    /// The level is decided solely by the method name on the right of the arrow. Forwarding to
    /// FrameworkLog.Debug from here would compile, since the signatures are identical across
    /// levels, and the message would arrive under the wrong level.
    /// </summary>
    public static void Info(string? message) => FrameworkLog.Info(message);

    public static void Info<T1>(string format, T1 arg1) => FrameworkLog.Info(format, arg1);

    /// <summary>
    /// Log.Info("{0} of {1}", 3, 10) travels on as the format, 3 and 10, with T1 and T2 both int,
    /// and an installed helper receives Info with the text "3 of 10".
    /// </summary>
    public static void Info<T1, T2>(string format, T1 arg1, T2 arg2) => FrameworkLog.Info(format, arg1, arg2);

    public static void Info<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => FrameworkLog.Info(format, arg1, arg2, arg3);

    /// <summary>
    /// The format is declared non-nullable, so nullable analysis warns when a possibly null string
    /// is passed; the one-argument overloads declare their message nullable and accept null without
    /// a warning.
    /// </summary>
    public static void Info<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4);

    public static void Info<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5);

    public static void Info<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>
    /// Argument expressions run once, at the call site and from left to right, before this method
    /// starts; the two layers only pass the values along. Without a helper the formatting is saved,
    /// but not the work of computing the seven values.
    /// </summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    /// <summary>
    /// The runtime can share one compiled body among reference-type arguments, but it needs
    /// separate ones for different combinations of value types, so very varied calls cost some code
    /// size.
    /// </summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

    /// <summary>
    /// The thirteen type parameters are independent of each other, so numbers, strings and objects
    /// can be mixed in one call without casts.
    /// </summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => FrameworkLog.Info(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);

    /// <summary>
    /// Log.Warning(list) hands over the list object, not its elements; joining the elements into
    /// text is up to the caller or the helper.
    /// </summary>
    public static void Warning(object? message) => FrameworkLog.Warning(message);

    public static void Warning(string? message) => FrameworkLog.Warning(message);

    public static void Warning<T1>(string format, T1 arg1) => FrameworkLog.Warning(format, arg1);

    /// <summary>
    /// No try block surrounds the forward, so an exception from Format or from the helper passes
    /// through this layer unchanged. Cleanup code that logs before it has finished its work can
    /// therefore be cut short by a throwing helper.
    /// </summary>
    public static void Warning<T1, T2>(string format, T1 arg1, T2 arg2) => FrameworkLog.Warning(format, arg1, arg2);

    public static void Warning<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => FrameworkLog.Warning(format, arg1, arg2, arg3);

    public static void Warning<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4);

    /// <summary>
    /// Arguments are values, not factories: a Func&lt;string&gt; among them is handed to Format
    /// without being invoked, so it cannot be used to postpone expensive work.
    /// </summary>
    public static void Warning<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5);

    public static void Warning<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    /// <summary>
    /// Passing an object instead of its ToString() result lets the conversion wait until a helper
    /// has been found; calling item.ToString() in the argument list pays for it regardless.
    /// </summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    /// <summary>
    /// The text goes to the helper as one message however many arguments it was built from, so the
    /// values cannot be interleaved with messages from other calls.
    /// </summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => FrameworkLog.Warning(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);

    /// <summary>
    /// One call carries one message. To report an exception object together with some context, make
    /// two calls: this overload for the exception, and a string or formatted overload for the
    /// context.
    /// </summary>
    public static void Error(object? message) => FrameworkLog.Error(message);

    /// <summary>
    /// Log.Error(exception.Message) binds here and carries the message text alone, without the type
    /// or stack trace that the exception object would bring.
    /// </summary>
    public static void Error(string? message) => FrameworkLog.Error(message);

    /// <summary>
    /// Log.Error("load failed", exception) binds to this overload, with the string as the format
    /// and T1 as the exception type. The format names no placeholder and the helper is not given
    /// the argument itself, so use {0} to include its text, or log the exception through the object
    /// overload.
    /// </summary>
    public static void Error<T1>(string format, T1 arg1) => FrameworkLog.Error(format, arg1);

    public static void Error<T1, T2>(string format, T1 arg1, T2 arg2) => FrameworkLog.Error(format, arg1, arg2);

    public static void Error<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => FrameworkLog.Error(format, arg1, arg2, arg3);

    public static void Error<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4);

    public static void Error<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5);

    public static void Error<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>
    /// The first parameter has to be a string, so an object message cannot be combined with
    /// arguments; the object goes in as one of the arguments, with a placeholder in the format.
    /// </summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => FrameworkLog.Error(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);

    /// <summary>
    /// The method has no DoesNotReturn attribute, so the compiler treats the code after it as
    /// reachable: a method that must produce a value still needs a return or throw after Log.Fatal.
    /// </summary>
    public static void Fatal(object? message) => FrameworkLog.Fatal(message);

    public static void Fatal(string? message) => FrameworkLog.Fatal(message);

    public static void Fatal<T1>(string format, T1 arg1) => FrameworkLog.Fatal(format, arg1);

    public static void Fatal<T1, T2>(string format, T1 arg1, T2 arg2) => FrameworkLog.Fatal(format, arg1, arg2);

    public static void Fatal<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => FrameworkLog.Fatal(format, arg1, arg2, arg3);

    /// <summary>
    /// The helper is looked up per engine at the moment of the call, so the same line can reach
    /// different helpers when it runs under different engines.
    /// </summary>
    public static void Fatal<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4);

    public static void Fatal<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5);

    public static void Fatal<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    /// <summary>
    /// The eight values are handed on in declaration order, which is what keeps arg8 matched to {7}
    /// when FrameworkLog formats the text.
    /// </summary>
    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

    /// <summary>
    /// Counting the format, this method takes seventeen parameters, one more than the largest
    /// Action delegate accepts; the fifteen-argument overload is the widest that can be stored in
    /// one.
    /// </summary>
    public static void Fatal<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => FrameworkLog.Fatal(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);
}
