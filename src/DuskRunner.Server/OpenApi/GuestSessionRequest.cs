namespace DuskRunner.Server.OpenApi;

/// <summary>A guest login: the device's random secret, 22–128 characters of A-Z a-z 0-9 - _.</summary>
public sealed record GuestSessionRequest(string DeviceId);
