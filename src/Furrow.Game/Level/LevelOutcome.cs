using System.Runtime.CompilerServices;
using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// The one outcome of the level being played. The first finish or loss decides it: once a level is lost no finish
/// (end point, pick-up, delivery, finish volume) wins it, and once it is won no loss (countdown, water, a dropped load)
/// loses it. Further sequences of the same outcome run as before. Every scene load starts undecided.
/// </summary>
public static class LevelOutcome
{
    private sealed class State
    {
        public int Scene = -1;
        public bool Won;
        public bool Lost;
    }

    private static readonly ConditionalWeakTable<Runtime, State> States = [];

    public static bool IsLost(Runtime runtime) => Of(runtime).Lost;

    public static bool IsWon(Runtime runtime) => Of(runtime).Won;

    /// <summary>Marks the level won unless it is lost already; returns whether a win may go on.</summary>
    public static bool Win(Runtime runtime)
    {
        State s = Of(runtime);
        if (s.Lost)
        {
            return false;
        }
        s.Won = true;
        return true;
    }

    /// <summary>Marks the level lost unless it is won already; returns whether a loss may go on.</summary>
    public static bool Lose(Runtime runtime)
    {
        State s = Of(runtime);
        if (s.Won)
        {
            return false;
        }
        s.Lost = true;
        return true;
    }

    private static State Of(Runtime runtime)
    {
        State s = States.GetOrCreateValue(runtime);
        if (s.Scene != runtime.Scenes.LoadCount)
        {
            s.Scene = runtime.Scenes.LoadCount;
            s.Won = false;
            s.Lost = false;
        }
        return s;
    }
}
