namespace Timberstead.Game.Content;

/// <summary>Registers every piece of the game's content under its resource path; safe to call again.</summary>
public static class GameContent
{
    public static void RegisterAll()
    {
        WorldContent.Register();
        CharacterContent.Register();
        InterfaceContent.Register();
    }
}
