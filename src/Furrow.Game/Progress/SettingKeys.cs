namespace Furrow.Game.Progress;

/// <summary>
/// Every key the game keeps in its settings file, with its type, default and range: a new setting is one entry here
/// (in <see cref="All"/> too) and a row on its options page. Values are read from the store at every use.
/// </summary>
/// <remarks>
/// The first seven are the game's progress and choices; their names, types and "absent reads 0" are fixed, because
/// settings files of every earlier version must read the same. Best times live in their own file
/// (<see cref="BestTimes"/>), the window's size in window.json.
/// </remarks>
public static class SettingKeys
{
    /// <summary>The level chosen in the menu (index into the level scene's per-level lists; the last is data/levels.json's last).</summary>
    public static readonly IntSetting Level = IntSetting.Progress("Level", 0, 13);

    /// <summary>The highest level that may be chosen; it only grows (14 or 15 once every level is won).</summary>
    public static readonly IntSetting MissionCheck = IntSetting.Progress("MissionCheck", 0, 15);

    /// <summary>The tractor chosen in the menu: 0 the first, 1 the second.</summary>
    public static readonly IntSetting CarNo = IntSetting.Progress("CarNo", 0, 1);

    /// <summary>The master volume, 0 (off) to 1; the menu's SOUND switch and slider write it.</summary>
    public static readonly FloatSetting Sound = FloatSetting.Progress("Sound", 0f, 1f);

    /// <summary>1 once the menu has written the first "Sound".</summary>
    public static readonly IntSetting S1 = IntSetting.Progress("S1", 0, 1);

    /// <summary>1: no advert is shown (nothing in the game writes it).</summary>
    public static readonly IntSetting RemoveAds = IntSetting.Progress("RemoveAds", 0, 1);

    /// <summary>0: the interstitial is disposed of when it closes (nothing in the game writes it).</summary>
    public static readonly IntSetting RemoveAD = IntSetting.Progress("RemoveAD", 0, 1);

    /// <summary>The picture preset: 0 low, 1 medium, 2 high (how much the wheels throw up, how long tracks stay, which shadows).</summary>
    public static readonly IntSetting Quality = IntSetting.Choice("Quality", 1, 0, 1, 2);

    /// <summary>Whether the ghost of the best run is drawn in a level (G toggles it).</summary>
    public static readonly IntSetting Ghost = IntSetting.Switch("Ghost", defaultOn: true);

    /// <summary>Whom a level is raced against: 0 the own best (the autopilot while there is none), 1 the autopilot, 2 no one.</summary>
    public static readonly IntSetting Rival = IntSetting.Choice("Rival", 0, 0, 1, 2);

    /// <summary>Every key, in the order the note and the tests list them.</summary>
    public static readonly IReadOnlyList<Setting> All =
    [
        Level, MissionCheck, CarNo, Sound, S1, RemoveAds, RemoveAD,
        Quality, Ghost, Rival,
    ];
}
