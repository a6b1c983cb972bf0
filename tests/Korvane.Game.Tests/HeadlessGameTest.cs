using Korvane.Engine;

namespace Korvane.Game.Tests;

/// <summary>
/// Tests that build their own small scene on a fresh headless engine: game statics are cleared before the engine is
/// made and again afterwards, so no manager instance leaks from one test into the next.
/// </summary>
public abstract class HeadlessGameTest : IDisposable
{
    protected HeadlessGameTest()
    {
        GameStatics.ResetForTests();
        Host = new HeadlessHost();
        Host.Core.MakeCurrent();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose() => GameStatics.ResetForTests();
}
