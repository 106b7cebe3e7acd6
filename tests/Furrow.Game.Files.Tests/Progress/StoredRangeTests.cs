using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Files.Tests.Progress;

/// <summary>
/// Stored values out of range (from another version, or edited by hand) are kept in the store, but the level scene
/// plays the nearest value in range and says so once in the log.
/// </summary>
public class StoredRangeTests
{
    [Theory]
    [InlineData(999, 0, 13, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(int.MinValue, 1, 0, 1)]
    [InlineData(3, 7, 3, 1)]
    [InlineData(4, -1, 4, 0)]
    public void An_out_of_range_level_or_tractor_plays_the_nearest_one_and_the_stored_value_is_kept(int storedLevel, int storedCar, int level, int car)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", storedLevel);
        g.WriteInt("CarNo", storedCar);
        g.Runtime.Settings.WriteFloat("Sound", 1f);
        Assert.True(g.Runtime.Scenes.LoadNow("Gameplay"), string.Join("\n", g.Runtime.Log.Lines));
        g.Frames(2);
        LevelController? live = g.Comp<LevelRelay>("Relay").Live;
        Assert.NotNull(live);
        Assert.Equal(level, live.LevelCheck);
        string[] tractors = ["TractorRed", "TractorGreen"];
        Assert.True(live.Object.ActiveInTree);
        Assert.Equal(tractors[car], live.Object.Name);
        // The level's countdown and route are the ones of the level played.
        Assert.Equal(live.SetLevelTime[level], live.LevelTime);
        Assert.True(live.TotalCheckPoints > 0);
        // So are the parts kept for some levels only: the delivery bar and the drop volume of a delivery level.
        bool delivery = level >= 7 && level % 2 == 1;
        Assert.Equal(delivery, g.Obj("Canvas/Hud/Delivery").ActiveSelf);
        Assert.Equal(delivery, live.Object.Find("DropZone")!.ActiveInTree);
        Assert.Equal(storedLevel, g.ReadInt("Level"));
        Assert.Equal(storedCar, g.ReadInt("CarNo"));
        string[] lines = [.. g.Runtime.Log.Lines];
        if (storedLevel != level)
        {
            Assert.Single(lines, l => l == $"stored \"Level\" {storedLevel} is out of range; using {level} (the stored value is kept)");
        }
        if (storedCar != car)
        {
            Assert.Single(lines, l => l == $"stored \"CarNo\" {storedCar} is out of range; using {car} (the stored value is kept)");
        }
        Assert.DoesNotContain(lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(7.5f, 1f)]
    public void A_stored_sound_out_of_range_plays_as_off_or_full_and_is_kept(float stored, float volume)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 0);
        g.Runtime.Settings.WriteFloat("Sound", stored);
        // A volume left over from before the level: the level must set its own.
        g.Runtime.Audio.ListenerVolume = 0.5f;
        Assert.True(g.Runtime.Scenes.LoadNow("Gameplay"));
        g.Frames(2);
        Assert.Equal(volume, g.Runtime.Audio.ListenerVolume);
        Assert.Equal(stored, g.Runtime.Settings.ReadFloat("Sound"));
        Assert.Contains(g.Runtime.Log.Lines, l => l.StartsWith("stored \"Sound\" ", StringComparison.Ordinal) && l.EndsWith("is out of range; using " + volume + " (the stored value is kept)", StringComparison.Ordinal));
    }
}
