using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>Writes the game's version ("v0.1.0") into the text label on its node: the small print of the settings popup.</summary>
public sealed class VersionLabel : Behaviour
{
    /// <summary>The version as shown, from the build's one version setting.</summary>
    public static string Text => "v" + AppVersion.Of(typeof(VersionLabel).Assembly);

    protected override void OnCreate()
    {
        var label = GetComponent<TextLabel>();
        if (label != null) label.text = Text;
        else Log.Warning($"VersionLabel on {Node.Path} needs a TextLabel on the same node");
    }
}
