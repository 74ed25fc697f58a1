/*
 * Checks how a player gets a group from 1 to 4: worked out from the device id, drawn at random
 * when there is none, stored, and from then on read back. The controller gets its device id,
 * settings and quit action through three interfaces, and the small classes here stand in for them
 * and count calls. Controllers built on the same Store behave like successive runs of the game on
 * one device.
 */
using Game.Data;

namespace Game.Tests.Data;

public class UserGroupControllerTests
{
    private sealed class Device : IDeviceIdSource
    {
        public Device(string? id) => Id = id;
        public string? Id;
        /// <summary>
        /// Counts how often the id was asked for, so a test can show that a stored group makes
        /// asking unnecessary.
        /// </summary>
        public int Reads;
        public string? DeviceId
        {
            get
            {
                Reads++;
                return Id;
            }
        }
    }

    private sealed class Store : IUserGroupStore
    {
        public readonly Dictionary<string, int> Values = new();
        /// <summary>
        /// Counts SetInt calls; a test that puts a value straight into Values does not raise it.
        /// </summary>
        public int Writes;
        public bool HasSetting(string key) => Values.ContainsKey(key);
        public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
        public void SetInt(string key, int value)
        {
            Writes++;
            Values[key] = value;
        }
    }

    private sealed class Quit : IApplicationQuit
    {
        public int Calls;
        /// <summary>
        /// Implemented explicitly because a C# class cannot have a member with its own name.
        /// </summary>
        void IApplicationQuit.Quit() => Calls++;
    }

    /// <summary>
    /// The expected groups fit this sum: hyphens dropped, each character minus '0', modulo 4, plus
    /// 1. "1-2" gives 3 and so group 4. Letters are not hex digits: 'f' is 102 - 48 = 54, 54 % 4 =
    /// 2, group 3.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000", 1)]
    [InlineData("000000000000000f", 3)]
    [InlineData("1-2", 4)]
    [InlineData("abc", 3)]
    [InlineData("----", 1)]
    [InlineData("9", 2)]
    [InlineData(" ", 1)]
    public void Groups_follow_the_digit_sum_of_the_device_id(string id, int group)
        => Assert.Equal(group, UserGroupController.ConvertIdToGroup(id, new Random(1)));

    [Fact]
    public void Very_long_ids_neither_overflow_nor_go_negative()
    {
        Assert.Equal(2, UserGroupController.ConvertIdToGroup(new string('1', 100_001), new Random(1)));
        // Each character adds 65487, so 40,000 of them sum to 2,619,480,000, past the int limit.
        // The true sum is divisible by 4, giving group 1.
        Assert.Equal(1, UserGroupController.ConvertIdToGroup(new string('\uffff', 40_000), new Random(1)));
        // '!' lies 15 below '0', so the sum is -600045. Its remainder has to be brought into 0 to
        // 3, here 3, which gives group 4.
        Assert.Equal(4, UserGroupController.ConvertIdToGroup(new string('!', 40_003), new Random(1)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_device_id_gives_a_random_group_that_is_stored(string? id)
    {
        var seen = new HashSet<int>();
        // Forty seeds are enough for all four groups to turn up, which the count after the loop
        // requires.
        for (int seed = 0; seed < 40; seed++)
        {
            var store = new Store();
            var controller = new UserGroupController(new Device(id), store, new Quit(), new Random(seed));
            Assert.InRange(controller.UserGroup, 1, 4);
            Assert.Equal(controller.UserGroup, store.Values[UserGroupController.GROUP_DATA_PATH]);
            seen.Add(controller.UserGroup);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_group_is_stored_on_first_use_and_then_only_read()
    {
        var store = new Store();
        var first = new UserGroupController(new Device("000000000000000f"), store, new Quit());
        var otherDevice = new Device("0000");
        var second = new UserGroupController(otherDevice, store, new Quit());
        // Called before either group is read; the counts below show that it neither asks for the
        // device id nor writes a second value.
        second.ResetData();

        Assert.Equal(3, first.UserGroup);
        // "0000" would give group 1, so 3 can only have come from the store.
        Assert.Equal(3, second.UserGroup);
        Assert.Equal(1, store.Writes);
        Assert.Equal(0, otherDevice.Reads);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_value_that_is_no_group_is_chosen_again(int stored)
    {
        var store = new Store();
        // The key exists, so its presence alone must not be accepted; the value has to lie between
        // 1 and 4. The id "1-2" then gives 4, which differs from all three bad values.
        store.Values[UserGroupController.GROUP_DATA_PATH] = stored;

        var controller = new UserGroupController(new Device("1-2"), store, new Quit());

        Assert.Equal(4, controller.UserGroup);
        Assert.Equal(4, store.Values[UserGroupController.GROUP_DATA_PATH]);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(-3, false)]
    public void The_console_change_stores_2_to_4_and_quits_and_ignores_the_rest(int group, bool accepted)
    {
        var store = new Store();
        var quit = new Quit();
        var controller = new UserGroupController(new Device("0000"), store, quit);

        Assert.Equal(accepted, controller.ChangeUserGroup(group));

        // Device "0000" belongs to group 1, so a refused change leaves 1 both in use and in the
        // store. Group 1 is valid when stored, yet the console cannot choose it.
        int expected = accepted ? group : 1;
        Assert.Equal(expected, controller.UserGroup);
        Assert.Equal(expected, store.Values[UserGroupController.GROUP_DATA_PATH]);
        Assert.Equal(accepted ? 1 : 0, quit.Calls);
    }

    [Fact]
    public void A_failing_device_id_source_counts_as_no_id()
    {
        // The exception must not escape; the group is drawn at random, as for a null id.
        var controller = new UserGroupController(new ThrowingDevice(), new Store(), new Quit(), new Random(3));
        Assert.InRange(controller.UserGroup, 1, 4);
    }

    private sealed class ThrowingDevice : IDeviceIdSource
    {
        public string? DeviceId => throw new InvalidOperationException("no bridge");
    }
}
