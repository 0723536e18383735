namespace Engine.Tests;

/// <summary>Raylib holds one window, GL context and audio device per process: its tests run one at a time.</summary>
[CollectionDefinition("raylib", DisableParallelization = true)]
public sealed class RaylibCollection { }
