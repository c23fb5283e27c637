namespace Convoy.App.Debug;

/// <summary>What the last frame drew, for the debug panel.</summary>
internal readonly record struct FrameStats(int DrawCalls, int Particles, int UIItems);
