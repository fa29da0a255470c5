/*
 * Checks the singleton bases through small subclasses: one instance per game, lookup before
 * creation, no new instance after destruction, and a second named copy that removes itself.
 * Instances belong to the game that a ServicesHarness makes current, so a harness must be open
 * before Instance is read. Tests place their own objects in the Shown scene, while a scene
 * singleton created on demand lands in Resident.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Services;

public sealed class SingletonTests
{
    public sealed class Plain : Singleton<Plain> { }

    public sealed class Probe : SceneSingleton<Probe> { }

    public sealed class Named : NamedSceneSingleton<Named>
    {
        /// <summary>
        /// Tells the accepted copy, which reaches AwakeValidly once, from the rejected one, which
        /// stays at 0.
        /// </summary>
        public int validWakes;
        protected override void AwakeValidly() => validWakes++;
    }

    [Fact]
    public void APlainSingletonIsOnePerGame()
    {
        Plain first;
        using (new ServicesHarness())
        {
            first = Plain.Instance;
            Assert.Same(first, Plain.Instance);
        }

        using var other = new ServicesHarness();
        // Disposing the first harness ended its game, so this one builds its own instance; an
        // instance held for the whole process would be the same object here.
        Assert.NotSame(first, Plain.Instance);
    }

    [Fact]
    public void ASceneSingletonIsCreatedOnceInTheResidentScene()
    {
        using var game = new ServicesHarness();

        var probe = Probe.Instance;

        Assert.NotNull(probe);
        Assert.Same(probe, Probe.Instance);
        Assert.Same(game.Services.Resident, probe!.Scene);
        Assert.Equal("(singleton) " + typeof(Probe).FullName, probe.name);
    }

    [Fact]
    public void ASceneSingletonPlacedInTheShownSceneIsFoundInsteadOfCreated()
    {
        using var game = new ServicesHarness();
        var placed = game.Shown.CreateObject("placed").AddComponent<Probe>();

        Assert.Same(placed, Probe.Instance);
        // An empty Resident shows that the lookup took the placed component and created nothing
        // beside it.
        Assert.Empty(game.Services.Resident.Roots);
    }

    [Fact]
    public void TwoPlacedCopiesLogAnErrorAndTheFirstIsKept()
    {
        using var game = new ServicesHarness();
        var first = game.Shown.CreateObject("a").AddComponent<Probe>();
        game.Shown.CreateObject("b").AddComponent<Probe>();
        using var log = new LogCapture("there should never be more than 1 singleton");

        Assert.Same(first, Probe.Instance);
        // Only the error itself: an error reporter another test left on may echo it as an info line.
        Assert.Single(log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void AfterItsDestructionASceneSingletonIsNotCreatedAgain()
    {
        using var game = new ServicesHarness();
        var probe = Probe.Instance!;
        game.Services.Resident.DestroyImmediate(probe.gameObject);
        using var log = new LogCapture("already destroyed on application quit");

        // The next access must give null and log once instead of building a replacement in
        // Resident.
        Assert.Null(Probe.Instance);
        Assert.Single(log.Entries);
        Assert.Empty(game.Services.Resident.Roots);
    }

    [Fact]
    public void ANamedSingletonAcceptsOneCopyAndTheSecondDestroysItself()
    {
        using var game = new ServicesHarness();
        var first = Named.Instance!;

        // The copy wakes inside AddComponent, so its object is already destroyed when the call
        // returns and no Frame is needed.
        var second = game.Shown.CreateObject("copy").AddComponent<Named>();

        Assert.Equal("Named", first.name);
        Assert.True(first.DontDestroyOnLoad());
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Equal(1, first.validWakes);
        Assert.Equal(0, second.validWakes);
        Assert.Same(first, Named.Instance);
        Assert.True(Named.IsInstantiated());
    }
}
