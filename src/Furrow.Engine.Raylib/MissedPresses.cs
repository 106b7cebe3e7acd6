namespace Furrow.Engine.Raylib;

/// <summary>
/// Tells from the display's raw button events and raylib's view of the same frame which presses raylib lost: a
/// press and release that reached raylib in one poll leave its button up, with no press reported.
/// </summary>
/// <remarks>
/// The raw events are read just before raylib polls, so raylib has had every raw press by then, and may have had one
/// more (arrived in between), whose raw event is read in the next frame: a press raylib reports is kept for one frame
/// to match it. A raw press whose release has not been read yet waits one frame for it, so a press that raylib has
/// not had yet is never counted twice.
/// </remarks>
internal sealed class MissedPresses
{
    private const int Buttons = 3;

    private readonly int[] _rawPresses = new int[Buttons];
    private readonly bool[] _rawDown = new bool[Buttons];
    private readonly bool[] _waiting = new bool[Buttons];
    private readonly bool[] _reported = new bool[Buttons];

    public void RawPress(int button)
    {
        _rawPresses[button]++;
        _rawDown[button] = true;
    }

    public void RawRelease(int button) => _rawDown[button] = false;

    /// <summary>
    /// Whether this frame brings a press of the button that raylib lost, given what raylib reports for it after its
    /// poll; the raw presses read so far are used up.
    /// </summary>
    public bool Missed(int button, bool pressedByRaylib, bool downInRaylib)
    {
        int raw = _rawPresses[button] + (_waiting[button] ? 1 : 0);
        bool waited = _waiting[button];
        _rawPresses[button] = 0;
        _waiting[button] = false;
        int reported = (_reported[button] ? 1 : 0) + (pressedByRaylib ? 1 : 0);
        int matched = Math.Min(raw, reported);
        _reported[button] = pressedByRaylib && reported > matched;
        if (raw == matched || pressedByRaylib || downInRaylib)
        {
            // Nothing lost, or raylib shows the button in this frame: a second press within one frame is not told.
            return false;
        }
        if (_rawDown[button])
        {
            // Not let go yet as far as the raw events go: raylib may not have the press yet either.
            _waiting[button] = !waited;
            return false;
        }
        return true;
    }

    /// <summary>Drops the presses read so far (they were not meant for the window).</summary>
    public void Forget()
    {
        Array.Clear(_rawPresses);
        Array.Clear(_waiting);
        Array.Clear(_reported);
    }
}
