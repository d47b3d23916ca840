namespace Troopway.Platform.Services;

/// <summary>The ticket a review request hands back; launching the review flow needs it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    public int Id { get; }
}
