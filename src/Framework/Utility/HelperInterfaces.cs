/*
 * Sets the contracts by which text formatting, JSON and compression are delegated to helpers
 * supplied from outside.
 */
namespace Framework;

public static partial class Utility
{
    public interface ITextHelper
    {
        string Format(string format, params object?[] args);
    }

    public interface IJsonHelper
    {
        string ToJson(object? obj);
        T? ToObject<T>(string json);
        object? ToObject(Type objectType, string json);
    }

    public interface ICompressionHelper
    {
        /// <summary>
        /// False means failure without an exception; Utility.Compression passes it on, or turns it
        /// into null where it returns an array.
        /// </summary>
        bool Compress(byte[] bytes, int offset, int length, Stream compressedStream);
        bool Compress(Stream stream, Stream compressedStream);
        bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream);
        bool Decompress(Stream stream, Stream decompressedStream);
    }
}
