/*
 * Covers the managers that read data tables and join their rows into lookups. A test writes tables
 * as text through DataScene, which stores them in binary form in a temporary folder. Start then
 * registers and preloads the managers and runs frames until each is ready or has an error. Load
 * comes after that and builds the joined data, so a table that cannot be read shows up in
 * preloading, while a broken link between tables shows up in Load.
 */
using Data;

namespace Game.Tests.Data.Tables;

public sealed class DataManagerTests : IDisposable
{
    private readonly DataScene m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// Two valid rows, used where a test needs a table that loads; each line must fit the column
    /// types of its table, as the text is parsed before it is written.
    /// </summary>
    private const string Hole = "1,1,10,1,6,0.5\n2,1.2,20,1.1,6.5,0.5\n";
    private const string Product = "1,2,1;1;1,1,false,1,1,1,101,false\n";

    [Fact]
    public void A_group_table_comes_from_its_folder_else_from_group_zero()
    {
        // The group must be set before the tables are requested, as it decides which folder is
        // tried first.
        m_S.UserGroup = 3;
        m_S.WriteTable("Hole", Hole);
        m_S.WriteTable("Product", Product);
        m_S.WriteTable("Product", "7,2,1;1;1,1,false,1,1,1,101,false\n", group: 3);
        var hole = m_S.StartAndLoad(new DataHole());
        var product = m_S.StartAndLoad(new DataProduct());
        Assert.Equal(2, hole.Count);
        // Product exists in both folders, with id 1 in group 0 and id 7 in group 3. Only 7 is
        // returned, so the group's table replaces the common one and is not merged with it.
        Assert.Equal(new[] { 7 }, product.GetAllProductData().Select(p => p.Id));
    }

    [Fact]
    public void A_missing_table_is_an_error_naming_it_and_the_load_step_fails_naming_it()
    {
        // Start also stops waiting on a preload error, so it returns here with the manager not
        // ready.
        var (hole, _) = (m_S.Start(new DataHole())[0], 0);
        Assert.False(hole.IsPreloadReady);
        Assert.Contains("Can not load data table 'Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group0/Hole.bytes' from 'Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group0/Hole.bytes'", hole.PreloadError);
        Assert.Contains(m_S.Errors, e => e.Contains("Hole.bytes", StringComparison.Ordinal));
        Assert.Equal(hole.PreloadError, DataBase.FirstPreloadError(m_S.Data.GetAllData()));
        Assert.Equal("Can not get data table Hole", Assert.Throws<InvalidOperationException>(hole.Load).Message);
    }

    [Fact]
    public void A_table_whose_row_does_not_parse_fails_with_the_row_error()
    {
        m_S.WriteTable("Hole", Hole);
        var path = Path.Combine(m_S.Folder, AssetUtility.DataTablePath("Hole", 0));
        // Cutting the last three bytes leaves the file in place but its last row incomplete, which
        // separates a parse failure from a missing file.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^3]);
        var hole = m_S.Start(new DataHole())[0];
        Assert.False(hole.IsPreloadReady);
        Assert.Contains("Hole.bytes", hole.PreloadError);
    }

    [Fact]
    public void A_manager_is_ready_after_its_last_table_and_ignores_other_managers_events()
    {
        m_S.WriteTable("Sound", "10001,BGM,1,1\n10002,Click,2,1\n10003,Pop,2,1\n");
        m_S.WriteTable("SoundGroup", "1,Music,1,false,false,0.6\n2,Sound,8,false,false,1\n3,music,1,false,false,1\n");
        m_S.WriteTable("SoundPlayParam", "1,0,false,true,0,1,1,1,0,0,100,0\n");
        m_S.WriteTable("Hole", Hole);
        var sound = new DataSound();
        var idle = new DataEntity();
        m_S.Data.AddData(idle);
        m_S.Data.AddData(sound);
        // This manager has not requested a table, so there is nothing to wait for and it counts as
        // ready at once.
        Assert.True(idle.IsPreloadReady);
        sound.Preload();
        // Requesting the tables does not finish them; they arrive during the next frame.
        Assert.False(sound.IsPreloadReady);
        m_S.Host.RunFrames(1);
        Assert.True(sound.IsPreloadReady);
        sound.Load();
        var click = sound.GetSoundDataBySoundId(10002)!;
        // Sounds 10002 and 10003 both name group 2 and must share one group object, not hold equal
        // copies.
        Assert.Same(click.SoundGroupData, sound.GetSoundGroupDataBySoundId(10003));
        Assert.Equal("Assets/AssetBundles/BundleAssets/Sounds/BGM.ogg", sound.GetSoundDataBySoundId(10001)!.AssetPath);
        // The group named "music" is named by no sound, so no sound group is made for it.
        Assert.Equal(new[] { "Music", "Sound" }, sound.GetAllSoundGroupData().Select(g => g.Name));
        Assert.Null(sound.GetSoundDataBySoundId(1));
    }

    [Fact]
    public void A_sound_naming_a_missing_group_fails_the_load_naming_the_id()
    {
        // The third column names group 9, while the only group written has id 1. Each table parses
        // by itself, so the fault appears only when Load joins them.
        m_S.WriteTable("Sound", "10001,BGM,9,1\n");
        m_S.WriteTable("SoundGroup", "1,Music,1,false,false,0.6\n");
        m_S.WriteTable("SoundPlayParam", "1,0,false,true,0,1,1,1,0,0,100,0\n");
        var sound = m_S.Start(new DataSound())[0];
        Assert.Equal("Can not find SoundGroup id :9", Assert.Throws<InvalidOperationException>(sound.Load).Message);
    }

    [Fact]
    public void Unload_clears_the_flags_and_a_second_cycle_subscribes_once()
    {
        m_S.WriteTable("DailySignConfig", "1,1;100\n2,2;1|1;50\n");
        var sign = m_S.StartAndLoad(new DataDailySign());
        sign.Unload();
        // After unloading, no table is being waited for, so the manager counts as ready again.
        Assert.True(sign.IsPreloadReady);
        sign.Preload();
        // The repeated call must not add a second handler, or each loaded table would be handled
        // twice.
        sign.Preload();
        Assert.Equal(1, m_S.Events.Count(FrameworkRuntime.LoadDataTableSuccessEventArgs.EventId));
        m_S.Host.RunFrames(1);
        sign.Load();
        // The kept table is read afresh, not twice.
        Assert.Equal(2, sign.GetDailySignReward().Count);
    }

    [Fact]
    public void The_ui_join_builds_template_paths_and_answers_null_before_loading()
    {
        var ui = new DataUI();
        // Asking before any load answers null and does not throw.
        Assert.Null(ui.GetUIData(1000));
        m_S.WriteTable("UIForm", "1000,HomeForm,1,0,false,true\n1001,ShopForm,2,0,true,false\n");
        m_S.WriteTable("UIGroup", "1,Default,10\n2,Popup,20\n3,Unused,30\n");
        m_S.StartAndLoad(ui);
        // The path is built from the joined group's name and the form's name: form 1001 names
        // group 2, "Popup", which gives Popup/ShopForm.
        Assert.Equal("Assets/AssetBundles/BundleAssets/Templates/UI/Popup/ShopForm.template", ui.GetUIData(1001)!.AssetPath);
        Assert.Equal((true, false), (ui.GetUIData(1001)!.AllowMultiInstance, ui.GetUIData(1001)!.PauseCoveredUIForm));
        // Group 3 is used by no form, so the join leaves it out and looking it up gives null.
        Assert.Equal(new[] { 1, 2 }, ui.GetAllUIGroupData().Select(g => g.Id));
        Assert.Null(ui.GetUIGroupData(3));
    }

    /// <summary>
    /// Requests a table name for which no row type is known, the one case the next test needs.
    /// </summary>
    private sealed class DataOfUnknownTable : DataBase
    {
        protected override void OnPreload() => LoadDataTable("Nothing_Here");
    }

    [Fact]
    public void A_table_name_without_a_row_kind_reads_nothing_and_leaves_its_manager_waiting()
    {
        // Neither readiness nor an error ever comes, so Start returns only when its waiting limit
        // is used up. The asserts below show that this case is silent: no error is stored or
        // logged, and no table is created.
        var data = m_S.Start(new DataOfUnknownTable())[0];
        Assert.False(data.IsPreloadReady);
        Assert.Null(data.PreloadError);
        Assert.Empty(m_S.Tables.GetAllDataTables());
        Assert.Empty(m_S.Errors);
    }
}
