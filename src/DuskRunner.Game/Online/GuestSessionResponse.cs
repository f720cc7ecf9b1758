namespace DuskRunner.Game.Online;

/// <summary>Answer to a guest login: on success the backend's numeric id of this player.</summary>
public sealed record GuestSessionResponse(bool Success, int PlayerId, string ErrorText);
