/*
 * Checks the tables that translate local preference keys to cloud keys and back, and the changed
 * values UserController collects under those cloud keys. ModifyingField looks a key up and stores
 * its value in modifiedValues on the shared UserController.instance, which the tests then read.
 * The last test loads scenes through the host to show that this instance and its values outlive a
 * scene change.
 */
using Quillix.Engine;
using Quillix.Game.Online;
using Quillix.Game.Tests.Core;

namespace Quillix.Game.Tests.Online;

public sealed class UserControllerTests : GameTest
{
    [Fact]
    public void The_two_key_tables_are_exact_inverses_with_well_formed_type_codes()
    {
        Assert.Equal(52, UserController.map_server_to_local.Count + 1); // 50 fields of the record and our statistics; "3|old" has no local key
        // Equal counts complete the proof: the loop shows that each cloud key comes back through
        // its local key, and equal sizes leave no room for an extra local key in the reverse
        // table.
        Assert.Equal(UserController.map_server_to_local.Count, UserController.map_local_to_server.Count);
        foreach (var (cloud, local) in UserController.map_server_to_local)
        {
            Assert.Equal(cloud, UserController.map_local_to_server[local]);
            Assert.True(UserController.TryGetTypeCode(cloud, out var code), cloud);
            Assert.Contains(code, new[] { UserController.TypeCodeBool, UserController.TypeCodeInt, UserController.TypeCodeText });
        }
        Assert.Equal("word_number", UserController.map_server_to_local["9|wn"]);
        Assert.Equal("9|cn", UserController.map_local_to_server["coins"]);
        // A type code is read from the part before the bar, so a key without a bar and one with
        // "x" there both fail.
        Assert.False(UserController.TryGetTypeCode("wn", out _));
        Assert.False(UserController.TryGetTypeCode("x|wn", out _));
    }

    [Fact]
    public void ModifyingField_keeps_the_last_value_of_each_field_under_its_cloud_key()
    {
        var users = UserController.instance;
        users.ModifyingField("coins", 10);
        users.ModifyingField("AreYouChampion", true);
        users.ModifyingField("coins", 12);
        // Both "coins" calls land on "9|cn", so 12 replaces 10 and two entries remain from three
        // calls. The values keep their own types, int and bool.
        Assert.Equal(new Dictionary<string, object> { ["9|cn"] = 12, ["3|ayc"] = true }, users.modifiedValues);
    }

    [Fact]
    public void A_key_outside_the_record_is_dropped_with_one_warning()
    {
        using var log = new LogCapture();
        UserController.instance.ModifyingField("current_level", 3);
        // The repeated call proves that the warning comes once for a key and not once for each
        // call.
        UserController.instance.ModifyingField("current_level", 4);
        Assert.Empty(UserController.instance.modifiedValues);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void One_instance_survives_scene_changes_and_a_second_is_destroyed()
    {
        SceneManager.Register(0, "Start", () => { });
        SceneManager.Register(1, "Home", () => { });
        Host.StartScene(0);
        var first = UserController.instance;
        first.ModifyingField("coins", 1);
        var extra = new GameObject("extra").AddComponent<UserController>();
        SceneManager.LoadScene(1);
        Host.Step(2);

        Assert.False(EngineObject.Exists(extra));
        Assert.Same(first, UserController.instance);
        Assert.Equal(1, UserController.instance.modifiedValues["9|cn"]);
    }
}
