namespace Talvane.Tests.Engine.Sound;

/// <summary>raylib has one sound device per process, so its tests take turns on it.</summary>
[CollectionDefinition(Name)]
public sealed class SoundDeviceCollection : ICollectionFixture<SoundDeviceFixture>
{
    public const string Name = "Sound device";
}
