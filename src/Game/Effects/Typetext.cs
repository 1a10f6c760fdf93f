using System.Collections;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>Types its label's text out one character a frame (plus <see cref="letterPause"/>), after a leading space.</summary>
public class Typetext : Component
{
    /// <summary>Game seconds after each character.</summary>
    public float letterPause;
    string message = "";
    Text? textComp;

    protected override void OnStart()
    {
        textComp = GetComponent<Text>();
        if (textComp == null) return;
        message = textComp.Value;
        textComp.Value = " ";
        StartRoutine(TypeText());
    }

    IEnumerator TypeText()
    {
        var pause = new WaitSeconds(letterPause);
        for (int i = 0; i < message.Length; i++)
        {
            textComp!.Value += message[i];
            yield return null;
            yield return pause;
        }
    }
}
