namespace Glimmerfen.Server.Accounts;

/// <summary>The account key: the device id header and the package it plays. Nothing else names a player.</summary>
public readonly record struct PlayerKey(string Device, string Package);
