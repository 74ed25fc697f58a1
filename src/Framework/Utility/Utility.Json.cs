/*
 * Converts objects to and from JSON through one installed static helper, and holds no JSON code of
 * its own. Each conversion needs SetJsonHelper to have run with a non-null helper, and throws a
 * FrameworkException otherwise. Other exceptions from the helper are turned into a
 * FrameworkException too, so callers have one type to catch.
 */
namespace Framework;

public static partial class Utility
{
    public static class Json
    {
        private static IJsonHelper? s_JsonHelper;

        /// <summary>
        /// Null is accepted and takes the helper out, after which conversions throw until another
        /// is set.
        /// </summary>
        public static void SetJsonHelper(IJsonHelper? jsonHelper) => s_JsonHelper = jsonHelper;

        public static string ToJson(object? obj)
        {
            var helper = s_JsonHelper ?? throw new FrameworkException("JSON helper is invalid.");
            try
            {
                return helper.ToJson(obj);
            }
            catch (Exception e) when (e is not FrameworkException)
            {
                // A FrameworkException from the helper gets past the filter above unwrapped;
                // anything else is wrapped with its full text in the message.
                throw new FrameworkException(Text.Format("Can not convert to JSON with exception '{0}'.", e), e);
            }
        }

        public static T? ToObject<T>(string json)
        {
            var helper = s_JsonHelper ?? throw new FrameworkException("JSON helper is invalid.");
            try
            {
                return helper.ToObject<T>(json);
            }
            catch (Exception e) when (e is not FrameworkException)
            {
                throw new FrameworkException(Text.Format("Can not convert to object with exception '{0}'.", e), e);
            }
        }

        public static object? ToObject(Type objectType, string json)
        {
            var helper = s_JsonHelper ?? throw new FrameworkException("JSON helper is invalid.");
            if (objectType == null) throw new FrameworkException("Object type is invalid.");
            try
            {
                return helper.ToObject(objectType, json);
            }
            catch (Exception e) when (e is not FrameworkException)
            {
                throw new FrameworkException(Text.Format("Can not convert to object with exception '{0}'.", e), e);
            }
        }
    }
}
