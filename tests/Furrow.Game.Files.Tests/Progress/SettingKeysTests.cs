/*
 * Checks how typed settings read, write and reset values in the store of a headless engine. The
 * settings in SettingKeys.All fall into two groups: unchecked ones hand back whatever is stored,
 * and checked ones fall back to their default when the stored value is unusable. The first two
 * tests go through the real list. The last uses three settings of its own, so its ranges and log
 * lines do not depend on the game's keys.
 */
using Furrow.Engine.Core;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Progress;

/// <summary>The one list of stored keys: the game's own keys as they always were, every option checked on reading.</summary>
public sealed class SettingKeysTests
{
    /// <summary>
    /// IsChecked separates the groups, and the comparison covers order as well as name and type.
    /// Moving, renaming or retyping an unchecked key fails here.
    /// </summary>
    [Fact]
    public void The_games_seven_keys_keep_their_names_and_types_and_read_as_stored()
    {
        Assert.Equal(
            ["Level:Int", "MissionCheck:Int", "CarNo:Int", "Sound:Float", "S1:Int", "RemoveAds:Int", "RemoveAD:Int"],
            SettingKeys.All.Where(s => !s.IsChecked).Select(s => s.Name + ":" + (s is IntSetting ? "Int" : "Float")));
        using var g = TestHost.Engine();
        // Absent reads 0, and whatever is stored comes back unchanged: progress beyond the last level, a volume of 7.
        Assert.Equal(0, SettingKeys.MissionCheck.Read(g.Runtime));
        Assert.Equal(0f, SettingKeys.Sound.Read(g.Runtime));
        g.WriteInt("MissionCheck", 99);
        g.Runtime.Settings.WriteFloat("Sound", 7f);
        Assert.Equal(99, SettingKeys.MissionCheck.Read(g.Runtime));
        Assert.Equal(7f, SettingKeys.Sound.Read(g.Runtime));
        // Neither 99 nor 7 may be reported, because unchecked settings are read without a range
        // test.
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.StartsWith("stored ", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_key_is_listed_once_and_every_default_is_in_its_own_range()
    {
        Assert.Equal(SettingKeys.All.Count, SettingKeys.All.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        using var g = TestHost.Engine();
        foreach (Setting s in SettingKeys.All)
        {
            // Asked twice: first with nothing stored, then after a reset. An absent value must
            // therefore count as usable.
            Assert.True(s.StoredIsUsable(g.Runtime), s.Name);
            s.Reset(g.Runtime);
            Assert.True(s.StoredIsUsable(g.Runtime), s.Name + " after a reset");
            switch (s)
            {
                case IntSetting i:
                    Assert.True(i.Allows(i.Default), i.Name);
                    Assert.Equal(i.Default, i.Read(g.Runtime));
                    break;
                case FloatSetting f:
                    Assert.InRange(f.Default, f.Min, f.Max);
                    Assert.Equal(f.Default, f.Read(g.Runtime));
                    break;
            }
        }
    }

    /// <summary>
    /// These three are shared by the rows of the theory below, while each row opens its own engine.
    /// A bad value must be logged afresh in each engine, so "already reported" cannot be remembered
    /// for the whole process.
    /// </summary>
    private static readonly IntSetting Range = IntSetting.Option("Test.Range", 5, 0, 10);
    private static readonly IntSetting Pick = IntSetting.Choice("Test.Pick", 60, 0, 30, 60);
    private static readonly FloatSetting Share = FloatSetting.Option("Test.Share", 0.5f, 0f, 1f);

    /// <summary>
    /// Each row holds a label, an action that stores one bad value, and the exact log line
    /// expected. The label also decides which key is looked up at the end of the test, so a new row
    /// needs a label that fits that choice.
    /// </summary>
    public static TheoryData<string, Action<Runtime>, string> BadValues => new()
    {
        { "out of range", r => r.Settings.WriteInt("Test.Range", 11), "stored \"Test.Range\" 11 is out of range (0 to 10); using the default 5" },
        { "below range", r => r.Settings.WriteInt("Test.Range", int.MinValue), "stored \"Test.Range\" -2147483648 is out of range (0 to 10); using the default 5" },
        { "wrong type", r => r.Settings.WriteFloat("Test.Range", 3f), "stored \"Test.Range\" 3 is not a whole number; using the default 5" },
        { "unknown choice", r => r.Settings.WriteInt("Test.Pick", 45), "stored \"Test.Pick\" 45 is not one of its choices; using the default 60" },
        { "not finite", r => r.Settings.WriteFloat("Test.Share", float.NaN), "stored \"Test.Share\" NaN is not a finite number; using the default 0.5" },
        { "infinite", r => r.Settings.WriteFloat("Test.Share", float.PositiveInfinity), "stored \"Test.Share\" Infinity is not a finite number; using the default 0.5" },
        { "float out of range", r => r.Settings.WriteFloat("Test.Share", 1.5f), "stored \"Test.Share\" 1.5 is out of range (0 to 1); using the default 0.5" },
        { "float as a whole number", r => r.Settings.WriteInt("Test.Share", 1), "stored \"Test.Share\" 1 is a whole number where a number with a fraction belongs; using the default 0.5" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_the_default_with_one_log_line_and_is_kept(string kind, Action<Runtime> store, string line)
    {
        using var g = TestHost.Engine();
        store(g.Runtime);
        // Nine reads in total must leave one log line. Only one of the three settings holds a bad
        // value in each row; the other two are absent and read their defaults silently.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(5, Range.Read(g.Runtime));
            Assert.Equal(60, Pick.Read(g.Runtime));
            Assert.Equal(0.5f, Share.Read(g.Runtime));
        }
        Assert.Equal(line, Assert.Single(g.Runtime.Log.Lines, l => l.StartsWith("stored ", StringComparison.Ordinal)));
        // "unknown choice" means Test.Pick; labels starting with "float", "not finite" and
        // "infinite" mean Test.Share; the remaining ones mean Test.Range. The key must still
        // exist, since reading a default must not erase what was stored.
        Assert.True(g.Runtime.Settings.Has(kind == "unknown choice" ? "Test.Pick" : kind.StartsWith("float", StringComparison.Ordinal) || kind is "not finite" or "infinite" ? "Test.Share" : "Test.Range"));
        // A good value written later is used at once.
        Range.Write(g.Runtime, 7);
        Pick.Write(g.Runtime, 30);
        Share.Write(g.Runtime, 0.25f);
        Assert.Equal((7, 30, 0.25f), (Range.Read(g.Runtime), Pick.Read(g.Runtime), Share.Read(g.Runtime)));
    }
}
