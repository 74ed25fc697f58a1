using Game.Config;
using Game.Startup;

namespace Game.Tests.Startup;

public sealed class SerializerWarmUpTests
{
    [Fact]
    public void Every_start_record_is_described_in_the_options_its_readers_use_graph_and_all()
    {
        Assert.Equal(0, SerializerWarmUp.Prepare());
        foreach (var (options, record) in SerializerWarmUp.Records())
            Assert.True(options.TryGetTypeInfo(record, out _), record.Name);
        // The sign-in's answer is worked out with the records it holds, which is where its cost lies.
        Assert.True(ConfigJson.Options.TryGetTypeInfo(typeof(RemoteConfig), out _));
        Assert.True(ConfigJson.Options.TryGetTypeInfo(typeof(UserInfo), out _));
    }
}
