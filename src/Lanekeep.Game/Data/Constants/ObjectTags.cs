namespace Lanekeep.Game.Data;

/// <summary>Tags of objects the code finds by tag.</summary>
public static class ObjectTags
{
    public const string ActiveBuff = "ActiveBuff";
    public const string CharacterSprite = "CharacterSprite";
    public const string ScaleIndicator = "ScaleIndicator";
}
