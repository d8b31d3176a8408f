/*
 * Formats text with numbered placeholders for one to sixteen typed arguments. Each Format overload
 * looks up the current engine's helper: if one is set, it receives the format and the arguments,
 * otherwise string.Format does the work. On both paths Require rejects a null format first. The
 * overloads differ only in their number of arguments, so a change of behaviour in one has to be
 * repeated in the others.
 */
namespace OrvFramework;

public static partial class Utility
{
    /// <summary>Composite text formatting ({0}, {1} …), through an optional replaceable helper.</summary>
    public static class Text
    {
        /// <summary>Formats text in place of the built-in composite formatting.</summary>
        public interface ITextHelper
        {
            /// <summary>
            /// The overloads pass their arguments as one array in call order, with value types
            /// boxed and null arguments kept as null elements. They never pass a null format, and
            /// they return the result to their caller unchanged.
            /// </summary>
            string Format(string format, params object?[] args);
        }

        /// <summary>
        /// A holder object, so that assigning Value changes what later reads through EngineLocal
        /// find. Being a private type, it also keeps this slot apart from the one Random uses for
        /// its Generator.
        /// </summary>
        private sealed class Helper
        {
            public ITextHelper? Value;
        }

        /// <summary>
        /// Null until SetTextHelper is called for the running engine, which selects string.Format.
        /// </summary>
        private static ITextHelper? s_TextHelper
        {
            get => Platform.EngineLocal<Helper>.Value.Value;
            set => Platform.EngineLocal<Helper>.Value.Value = value;
        }

        /// <summary>
        /// Takes effect from the next Format call; null brings back string.Format. Assembly.GetType
        /// builds its "type, assembly" names through Format, so a helper has to fill {0} and {1} in
        /// the usual way or those lookups stop finding types.
        /// </summary>
        public static void SetTextHelper(ITextHelper? textHelper)
        {
            s_TextHelper = textHelper;
        }

        /// <summary>
        /// Makes a null format fail with the framework's own exception, whether or not a helper is
        /// set, instead of the ArgumentNullException of string.Format.
        /// </summary>
        private static string Require(string format) => format ?? throw new FrameworkException("Format is invalid.");

        /// <summary>
        /// An array passed alone is one argument, not a list of them: with an object[] of two items
        /// T1 is object[], so {0} stands for the array itself and {1} has no argument.
        /// </summary>
        public static string Format<T1>(string format, T1 arg1) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1) : string.Format(Require(format), arg1);

        /// <summary>
        /// Placeholders go by position in the argument list, not by order in the text: "{1}-{0}"
        /// with 3 and 7 gives "7-3".
        /// </summary>
        public static string Format<T1, T2>(string format, T1 arg1, T2 arg2) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2) : string.Format(Require(format), arg1, arg2);

        /// <summary>
        /// No culture is passed, so string.Format uses the current one: 1.5 becomes "1.5" under an
        /// English culture and "1,5" under a German one. Text that is stored or parsed again
        /// depends on that setting.
        /// </summary>
        public static string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3) : string.Format(Require(format), arg1, arg2, arg3);

        /// <summary>
        /// With string.Format, an index without an argument, here {4} or higher, throws
        /// FormatException, while an argument that no placeholder names is ignored.
        /// </summary>
        public static string Format<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4) : string.Format(Require(format), arg1, arg2, arg3, arg4);

        /// <summary>
        /// string.Format writes a null argument as nothing: "[{4}]" with a null arg5 gives "[]".
        /// </summary>
        public static string Format<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5);

        public static string Format<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6);

        public static string Format<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7);

        /// <summary>
        /// Literal braces have to be doubled for string.Format: "{{0}}" gives "{0}" and uses no
        /// argument.
        /// </summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

        /// <summary>
        /// The first overload with a two-digit index: "{10}" is index ten and reaches arg11, not
        /// arg2 followed by a zero.
        /// </summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14);

        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15);

        /// <summary>
        /// The upper limit: {15} is the highest usable index, and a call with seventeen arguments
        /// does not compile.
        /// </summary>
        public static string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) =>
            s_TextHelper != null ? s_TextHelper.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16) : string.Format(Require(format), arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16);
    }
}
