namespace Sdk.Backend;

/// <summary>What the backend knows of a player: its id and the outside accounts linked to it.</summary>
public sealed class PlayerInfo(string id, IReadOnlyList<Identity> identities, DateTime createdUtc)
{
    public string Id { get; } = id;
    public IReadOnlyList<Identity> Identities { get; } = identities;
    public DateTime CreatedUtc { get; } = createdUtc;
}

/// <summary>An outside account linked to a player; <see cref="TypeId"/> names the kind of account.</summary>
public sealed class Identity(string typeId, string userId)
{
    public string TypeId { get; } = typeId;
    public string UserId { get; } = userId;
}

/// <summary>Type ids of linked accounts.</summary>
public static class IdentityTypes
{
    public const string PlayGames = "google-play-games.com";
}
