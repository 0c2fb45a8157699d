namespace Platform.UI;

/// <summary>A link of rich text: its id and the visible text between its tags.</summary>
public sealed record TextLink(string Id, string Text, int FirstCharacter, int CharacterCount);
