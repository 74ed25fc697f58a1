namespace Game.Config;

/// <summary>The signed-in user record as the user service issues it. The game reads only <see cref="user_id"/>.</summary>
public sealed class UserInfo
{
    public string? user_id;
    public string? user_name;
    public string? country_code;
    public string? device_model;
    public string? client_country_code;
    public string? created_time;
    public string? updated_time;

    /// <summary>User type.</summary>
    public string? ut = "good_user";
}

/// <summary>The user service's answer to a login: the user record and the remote configuration.</summary>
public sealed class LoginAPIOutput
{
    public RemoteConfig? remote_config;
    public UserInfo? user;
}
