namespace Hedgerow.Game.Bots;

/// <summary>The minimap as bots meet it: a bot shows there from its adoption by the match until it is disabled.</summary>
public interface INpcMinimap
{
    void Add(NpcControl bot);

    void Remove(NpcControl bot);
}
