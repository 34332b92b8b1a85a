using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>A button that opens its address in the system browser.</summary>
public sealed class URLScripts : Behaviour
{
    public string URL = "";

    public void OpenURL() => World.App.OpenUrl(URL);
}
