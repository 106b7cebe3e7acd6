/*
 * Typing is requested through static fields: a caller fills in IndexNo, FontNo and color and
 * raises isText. OnFrame lowers the flag, blanks the label, applies font and colour, and starts
 * DisplayTimer, which shows a longer prefix after each wait. Being static, the requests are
 * shared, so the first instance to see a raised flag consumes it.
 */
#pragma warning disable IDE1006 // other components reach these request fields by these names
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Hud;

/// <summary>Types one of its prepared strings onto a label, a character at a time, when asked through the shared requests.</summary>
public sealed class ActiveText : Component
{
    public static bool isText;
    public static bool textClear;
    public static int IndexNo;
    public static int FontNo;
    public static string color = "";

    public TextLabel? textArea;
    public List<string> strings = [];
    public List<FontFace?> font = [];
    public float speed = 0.1f;
    public int stringIndex;
    public int characterIndex;

    protected override void OnStarted()
    {
        // Static flags outlive the component, so a request still pending from before is dropped
        // here.
        isText = false;
        textClear = false;
        SetText("");
    }

    protected override void OnFrame()
    {
        if (isText)
        {
            isText = false;
            SetText("");
            characterIndex = 0;
            stringIndex = IndexNo;
            // An index outside the list keeps the current font, just as an unlisted colour name
            // keeps the current colour.
            if (textArea is not null && FontNo >= 0 && FontNo < font.Count)
            {
                textArea.Font = font[FontNo];
            }
            if (textArea is not null)
            {
                if (color == "Red")
                {
                    textArea.Color = new Color(1f, 0f, 0f, 1f);
                }
                else if (color == "Green")
                {
                    textArea.Color = new Color(0f, 1f, 0f, 1f);
                }
                else if (color == "Yellow")
                {
                    textArea.Color = new Color(1f, 0.92156863f, 0.015686275f, 1f);
                }
            }
            StartRoutine(nameof(DisplayTimer));
        }
        // Handled after isText, so raising both in one frame still starts the typing.
        if (textClear)
        {
            textClear = false;
            SetText("");
        }
    }

    private void SetText(string s)
    {
        if (textArea is not null)
        {
            textArea.Text = s;
        }
    }

    private IEnumerator<Wait> DisplayTimer()
    {
        if (stringIndex < 0 || stringIndex >= strings.Count)
        {
            yield break;
        }
        string s = strings[stringIndex];
        // The index is a prefix length, hence <=: "Hay" shows "", "H", "Ha", "Hay", four waits or
        // 0.4 s at speed 0.1.
        while (characterIndex <= s.Length)
        {
            yield return Wait.Seconds(speed);
            // Two typings at once share the index; neither may run past the end of the string.
            if (characterIndex > s.Length)
            {
                yield break;
            }
            SetText(s[..characterIndex]);
            characterIndex++;
        }
    }
}
