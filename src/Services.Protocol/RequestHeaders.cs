namespace Services.Protocol;

/// <summary>What a client sends about itself with every service request.</summary>
public sealed record ClientIdentity(string AppVersion);

/// <summary>The ordered header sets of the two protocols, with the signed Request-Id.</summary>
public static class RequestHeaders
{
    /// <summary>The user service's eight headers; <paramref name="base64Payload"/> is null for GET.</summary>
    public static List<KeyValuePair<string, string>> ForUserService(ProtocolSettings s, ClientIdentity client, string timestamp, string? base64Payload)
    {
        var digest = RequestDigest.ForV1(s, client.AppVersion, timestamp, base64Payload ?? "");
        return
        [
            new(Headers.Platform, s.Platform),
            new(Headers.BundleId, s.BundleId),
            new(Headers.ClientVersion, client.AppVersion),
            new(Headers.Timestamp, timestamp),
            new(Headers.AppName, s.ProductName),
            new(Headers.SdkVersion, s.SdkVersion),
            new(Headers.RequestId, digest),
            new(Headers.ContentType, Headers.Json),
        ];
    }

    /// <summary>The game server's seven headers, eight with "User-Id" first for the second version.</summary>
    public static List<KeyValuePair<string, string>> ForGameServer(ProtocolSettings s, ClientIdentity client, bool isV2, string userId,
        string timestamp, string? base64Payload)
    {
        var body = base64Payload ?? "";
        var digest = isV2
            ? RequestDigest.ForV2(s, client.AppVersion, userId, timestamp, body)
            : RequestDigest.ForV1(s, client.AppVersion, timestamp, body);
        var list = new List<KeyValuePair<string, string>>();
        if (isV2) list.Add(new(Headers.UserId, userId));
        list.Add(new(Headers.Platform, s.Platform));
        list.Add(new(Headers.BundleId, s.BundleId));
        list.Add(new(Headers.ClientVersion, client.AppVersion));
        list.Add(new(Headers.Timestamp, timestamp));
        list.Add(new(Headers.AppName, s.ProductName));
        list.Add(new(Headers.RequestId, digest));
        list.Add(new(Headers.ContentType, Headers.Json));
        return list;
    }

    /// <summary>Milliseconds since 1970 as whole digits (the game server's form).</summary>
    public static string WholeMilliseconds(DateTime utc) =>
        ((long)(utc - DateTime.UnixEpoch).TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Milliseconds since 1970 as the default text of a double, fraction kept (the user service's form).</summary>
    public static string FractionalMilliseconds(DateTime utc) =>
        (utc - DateTime.UnixEpoch).TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
