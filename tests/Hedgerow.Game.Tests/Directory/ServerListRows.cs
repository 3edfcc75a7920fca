using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>The rows the server-list panel draws, read from its objects as a player sees them.</summary>
public static class ServerListRows
{
    /// <summary>
    /// One row; <paramref name="Plain"/> when its three texts are drawn as they are, never as markup; <paramref name="Local"/>
    /// its mark as a game found nearby, <paramref name="Pick"/> the row's own button that picks it.
    /// </summary>
    public sealed record Row(string Name, string Players, string Version, Color VersionColor, string JoinLabel, Button Join, bool Plain,
        string Local, string Ping, Button Pick, Color Face);

    public static List<Row> Read(DirectoryServerList list)
    {
        var content = list.GameObject.Transform.Find("Servers/Content") ?? throw new InvalidOperationException("no list content");
        var rows = new List<Row>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            if (!row.GameObject.ActiveSelf) continue;
            Text Label(string path) => row.Find(path)!.GameObject.GetComponent<Text>()!;
            var version = Label("Version");
            bool plain = !Label("Name").SupportRichText && !Label("Players").SupportRichText && !version.SupportRichText;
            rows.Add(new Row(Label("Name").Content, Label("Players").Content, version.Content, version.Color, Label("Join/Text").Content,
                row.Find("Join")!.GameObject.GetComponent<Button>()!, plain, Label("Local").Content, Label("Ping").Content,
                row.GameObject.GetComponent<Button>()!, row.GameObject.GetComponent<Image>()!.Color));
        }
        return rows;
    }
}
