/*
 * Gives the framework one place to format text, with a replaceable helper.
 */
namespace Framework;

public static partial class Utility
{
    public static class Text
    {
        private static ITextHelper? s_TextHelper;

        public static void SetTextHelper(ITextHelper? textHelper) => s_TextHelper = textHelper;

        /// <summary>Formats through the installed helper; without one, standard composite formatting.</summary>
        public static string Format(string format, params object?[] args)
        {
            if (format == null) throw new FrameworkException("Format is invalid.");
            var helper = s_TextHelper;
            // The invariant culture keeps the fallback's output independent of the machine's
            // settings: 1.5 prints as "1.5" even where the local decimal sign is a comma.
            return helper != null ? helper.Format(format, args) : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
    }
}
