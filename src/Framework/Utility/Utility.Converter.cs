/*
 * Converts between pixels and physical lengths, and between simple values or text and bytes. The
 * length methods depend on ScreenDpi, shared static state that must be set first; the others keep
 * no state. Numbers go through BitConverter in the byte order of the machine, and text is UTF-8
 * unless the caller names another encoding.
 */
using System.Text;

namespace Framework;

public static partial class Utility
{
    public static class Converter
    {
        public const float InchesToCentimeters = 2.54f;
        public const float CentimetersToInches = 1f / InchesToCentimeters;

        /// <summary>
        /// Starts at 0, which RequireDpi refuses, so the length conversions throw until a positive
        /// value is set.
        /// </summary>
        public static float ScreenDpi { get; set; }

        /// <summary>
        /// Pixels over DPI gives inches, then 2.54 cm to each: at 96 DPI, 192 pixels are 2 inches
        /// or 5.08 cm.
        /// </summary>
        public static float GetCentimetersFromPixels(float pixels) => InchesToCentimeters * pixels / RequireDpi();
        public static float GetPixelsFromCentimeters(float centimeters) => CentimetersToInches * centimeters * RequireDpi();
        public static float GetInchesFromPixels(float pixels) => pixels / RequireDpi();
        public static float GetPixelsFromInches(float inches) => inches * RequireDpi();

        /// <summary>
        /// Keeps an unset DPI from turning into a division by zero, which in float arithmetic gives
        /// infinity or NaN instead of an error.
        /// </summary>
        private static float RequireDpi()
        {
            if (ScreenDpi <= 0) throw new FrameworkException("You must set screen DPI first.");
            return ScreenDpi;
        }

        /// <summary>
        /// The array is as long as the type: 1 byte for bool, 2 for char and short, 4 for int and
        /// float, 8 for long and double. On a little-endian machine the int 1 becomes 1, 0, 0, 0,
        /// so data exchanged with a machine of the other order needs its bytes swapped.
        /// </summary>
        public static byte[] GetBytes(bool value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(char value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(short value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(ushort value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(int value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(uint value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(long value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(ulong value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(float value) => BitConverter.GetBytes(value);
        public static byte[] GetBytes(double value) => BitConverter.GetBytes(value);

        /// <summary>
        /// Writes into the caller's buffer and so allocates no array, unlike the forms above.
        /// </summary>
        public static void GetBytes(int value, byte[] buffer, int startIndex = 0)
        {
            if (buffer == null) throw new FrameworkException("Buffer is invalid.");
            // An int takes 4 bytes: in a buffer of 8, start index 4 is the last that passes and 5
            // throws.
            if (startIndex < 0 || startIndex + 4 > buffer.Length) throw new FrameworkException("Start index is invalid.");
            BitConverter.TryWriteBytes(buffer.AsSpan(startIndex), value);
        }

        /// <summary>
        /// These readers leave the checks to BitConverter, so a null or too short array raises its
        /// argument exceptions and not a FrameworkException. The bytes must be in this machine's
        /// order, as GetBytes writes them.
        /// </summary>
        public static bool GetBoolean(byte[] value, int startIndex = 0) => BitConverter.ToBoolean(value, startIndex);
        public static char GetChar(byte[] value, int startIndex = 0) => BitConverter.ToChar(value, startIndex);
        public static short GetInt16(byte[] value, int startIndex = 0) => BitConverter.ToInt16(value, startIndex);
        public static ushort GetUInt16(byte[] value, int startIndex = 0) => BitConverter.ToUInt16(value, startIndex);
        public static int GetInt32(byte[] value, int startIndex = 0) => BitConverter.ToInt32(value, startIndex);
        public static uint GetUInt32(byte[] value, int startIndex = 0) => BitConverter.ToUInt32(value, startIndex);
        public static long GetInt64(byte[] value, int startIndex = 0) => BitConverter.ToInt64(value, startIndex);
        public static ulong GetUInt64(byte[] value, int startIndex = 0) => BitConverter.ToUInt64(value, startIndex);
        public static float GetSingle(byte[] value, int startIndex = 0) => BitConverter.ToSingle(value, startIndex);
        public static double GetDouble(byte[] value, int startIndex = 0) => BitConverter.ToDouble(value, startIndex);

        /// <summary>
        /// Gives the encoded characters only, with no byte order mark and no length in front, so a
        /// reader has to know the length some other way.
        /// </summary>
        public static byte[] GetBytes(string value) => GetBytes(value, Encoding.UTF8);

        public static byte[] GetBytes(string value, Encoding encoding)
        {
            if (value == null) throw new FrameworkException("Value is invalid.");
            if (encoding == null) throw new FrameworkException("Encoding is invalid.");
            return encoding.GetBytes(value);
        }

        public static string GetString(byte[] value) => GetString(value, Encoding.UTF8);

        public static string GetString(byte[] value, Encoding encoding)
        {
            if (value == null) throw new FrameworkException("Value is invalid.");
            if (encoding == null) throw new FrameworkException("Encoding is invalid.");
            return encoding.GetString(value);
        }

        /// <summary>
        /// Here a null encoding means UTF-8, while the two-argument form throws on it. The range is
        /// checked by the encoding itself, and one that cuts through a multi-byte UTF-8 character
        /// yields replacement characters at the cut.
        /// </summary>
        public static string GetString(byte[] value, int startIndex, int length, Encoding? encoding = null)
        {
            if (value == null) throw new FrameworkException("Value is invalid.");
            return (encoding ?? Encoding.UTF8).GetString(value, startIndex, length);
        }
    }
}
