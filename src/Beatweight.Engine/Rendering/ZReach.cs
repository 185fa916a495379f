namespace Beatweight.Engine;

/// <summary>The stretch of z a member of a <see cref="NearbySet{T}"/> covers now; false when it covers none.</summary>
/// <typeparam name="T">The kind of component kept.</typeparam>
public delegate bool ZReach<in T>(T item, out float minZ, out float maxZ);
