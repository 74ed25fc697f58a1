/*
 * Runs an EntryHandler over a column of test entries in a headless runtime with a fake clock, to
 * pin down when entries show and how they slide. Column builds canvas, column and entries, then
 * runs one frame. A test sets Show and runs frames before it asserts, because the flag alone
 * changes nothing until the handler checks it. Time moves only through RunFrames, so the animation
 * results are repeatable.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Game.UI.Home;

namespace Game.Tests.UI.Home;

/// <summary>An entry whose check a test sets, counting its set-ups and the delays it animates with.</summary>
internal sealed class TestEntry : EntryBase
{
    public bool Show;
    public int Inits;
    public List<float> EnterDelays { get; } = new();

    public override bool Check() => Show;

    public override void Init() => Inits++;

    public override Tween? PlayEnterAnim(float delay)
    {
        EnterDelays.Add(delay);
        return base.PlayEnterAnim(delay);
    }
}

public sealed class EntryHandlerTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly FakePlatform m_Platform = new();

    public void Dispose()
    {
        m_Host.Dispose();
        m_Platform.Dispose();
    }

    private (EntryHandler Column, TestEntry[] Entries) Column(float x, int count = 3)
    {
        m_Host.Runtime.Services.Set<IPlatform>(m_Platform);
        var canvas = UiObjects.CreateCanvas(m_Host.Runtime, "Canvas");
        var column = UiObjects.Create(canvas.Transform, "Column").Place(new Vector2(x, 0), new Vector2(200, 700));
        var entries = new TestEntry[count];
        for (var i = 0; i < count; i++)
        {
            var rt = UiObjects.Create(column, $"Entry{i}");
            var content = UiObjects.Create(rt, "Content");
            entries[i] = rt.GameObject.AddComponent(new TestEntry { _tsfContent = content });
        }
        // The handler joins once its entries are in place, and the single frame lets it act on
        // them. Entries whose check fails are therefore already inactive when the tuple is
        // returned.
        var handler = column.GameObject.AddComponent<EntryHandler>();
        m_Host.RunFrames(1);
        return (handler, entries);
    }

    [Fact]
    public void An_entry_shows_once_its_check_passes_and_comes_back_after_closing_with_a_new_set_up()
    {
        var (_, entries) = Column(-414);
        Assert.All(entries, e => Assert.False(e.GameObject.ActiveSelf));
        entries[1].Show = true;
        m_Host.RunFrames(2);
        Assert.Equal(new[] { false, true, false }, entries.Select(e => e.isOn));
        Assert.True(entries[1].GameObject.ActiveSelf);
        Assert.Equal(1, entries[1].Inits);
        entries[1].Close();
        Assert.False(entries[1].GameObject.ActiveSelf);
        m_Host.RunFrames(1);
        // Show is still true after Close, so the next frame brings the entry back and sets it up a
        // second time.
        Assert.Equal(2, entries[1].Inits);
    }

    [Theory]
    [InlineData(-414f, -1f)]
    [InlineData(414f, 1f)]
    public void Shown_entries_slide_in_from_their_side_one_after_another(float columnX, float side)
    {
        var (column, entries) = Column(columnX);
        entries[0].Show = entries[2].Show = true;
        m_Host.RunFrames(2);
        column.PlayEntryEnterAnim(0f);
        Assert.Equal(new[] { 0f }, entries[0].EnterDelays);
        Assert.Empty(entries[1].EnterDelays);
        // The hidden middle entry uses up no delay: the third entry is the second one shown and
        // gets 0.05, not 0.1.
        Assert.Equal(new[] { 0.05f }, entries[2].EnterDelays);
        var content = entries[0]._tsfContent!;
        Assert.Equal(side * 273f, content.AnchoredPosition.X, 1);
        m_Host.RunFrames(40);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        column.PlayEntryExitAnim(0f);
        m_Host.RunFrames(40);
        Assert.Equal(side * 273f, content.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The offset scales with the width over 1080: 273 × 1440 / 1080 = 364. At 720 that would give
    /// 182, but the offset stays at 273, so it grows and does not shrink.
    /// </summary>
    [Theory]
    [InlineData(1440, 364f)]
    [InlineData(720, 273f)]
    public void The_slide_grows_on_screens_wider_than_the_reference(int width, float offset)
    {
        m_Platform.ScreenWidth = width;
        var (_, entries) = Column(-414, count: 1);
        m_Host.RunFrames(1);
        Assert.Equal(offset, entries[0].offsetX, 2);
    }
}
