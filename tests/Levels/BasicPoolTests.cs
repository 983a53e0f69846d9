/*
 * Pins down how the pools hand out copies of a template: a copy is free while its own switch is
 * off, and the first free one in creation order is given and switched on. BasicPool logs an error
 * and grows by ten when it runs out, while BasicPool<Tag> logs and returns null. Each test gets a
 * new scene, template and parent from Fixture, so no pool state passes between tests.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace Relay.Tests.Levels;

public class BasicPoolTests
{
    /// <summary>
    /// An empty component, there only to give the typed pool something to look for on the template.
    /// </summary>
    internal sealed class Tag : Component
    {
    }

    private static (Scene Scene, SceneObject Template, Transform Parent) Fixture()
    {
        var scene = new Scene();
        scene.Begin();
        var template = scene.CreateTemplate("Cone");
        template.AddComponent<Tag>();
        return (scene, template, scene.Create("pool").Transform);
    }

    [Fact]
    public void Empty_pool_logs_the_exhaustion_and_grows_by_ten()
    {
        var (scene, template, parent) = Fixture();
        var pool = new BasicPool(template, parent, 0);
        var first = pool.GetInstance();
        Assert.True(scene.Log.Contains("There is none object left in the pool Cone |  Increasing PoolSize From :0 to :10", LogLevel.Error));
        Assert.Equal(10, pool.Objects.Count);
        // The call that found the pool empty still gets a copy: the first of the ten just made.
        Assert.Same(pool.Objects[0], first);
        Assert.True(first!.ActiveSelf);
        Assert.Same(parent, first.Transform.Parent);
    }

    [Fact]
    public void Freed_copies_near_the_front_are_reused_first_and_double_frees_change_nothing()
    {
        var (_, template, parent) = Fixture();
        var pool = new BasicPool(template, parent, 3);
        var a = pool.GetInstance()!;
        var b = pool.GetInstance()!;
        pool.BackToPool(a);
        // If the second free listed the copy again, the last GetInstance below would return a once
        // more instead of b.
        pool.BackToPool(a);
        Assert.Same(a, pool.GetInstance());
        // Switching b off directly frees it as BackToPool would, and it comes before the third
        // copy, which has been free all along.
        b.SetActive(false);
        Assert.Same(b, pool.GetInstance());
        Assert.Equal(3, pool.Objects.Count);
    }

    [Fact]
    public void A_copy_switched_on_under_an_inactive_parent_is_in_use()
    {
        var (_, template, parent) = Fixture();
        var pool = new BasicPool(template, parent, 2);
        // With the parent off, a copy that is switched on is still inactive in the hierarchy. A
        // pool that looked at that instead of the copy's own switch would give the same copy
        // twice.
        parent.Object.SetActive(false);
        var a = pool.GetInstance()!;
        Assert.NotSame(a, pool.GetInstance());
    }

    [Fact]
    public void Component_pool_never_grows_and_answers_none_until_a_copy_is_freed()
    {
        var (scene, template, parent) = Fixture();
        var pool = new BasicPool<Tag>(template.GetComponent<Tag>()!, parent, 1);
        var only = pool.GetInstance();
        Assert.NotNull(only);
        Assert.Null(pool.GetInstance());
        // Asked twice, so that a pool which grew after the first failure would be caught.
        Assert.Null(pool.GetInstance());
        Assert.True(scene.Log.Contains("There is none object left in the pool Cone", LogLevel.Error));
        Assert.Single(pool.Objects);
        // The typed pool gives out the component but takes back the object that carries it.
        pool.BackToPool(only!.Object);
        Assert.Same(only, pool.GetInstance());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_copy_given_is_always_the_first_one_switched_off_however_copies_were_freed(int seed)
    {
        // Copies are freed by the pool, switched off directly, or switched off and on again; the pool keeps
        // handing out the first free copy in creation order, as a walk over all of them would.
        var (_, template, parent) = Fixture();
        var pool = new BasicPool(template, parent, 12);
        // The fixed seed repeats the same run of steps, so a failure can be reproduced.
        var random = new Random(seed);
        for (var step = 0; step < 400; step++)
        {
            // Any copy may be picked, free or in use, so double frees and switching on a copy the
            // pool never gave out both occur.
            var copy = pool.Objects[random.Next(pool.Objects.Count)];
            switch (random.Next(4))
            {
                case 0:
                    pool.BackToPool(copy);
                    break;
                case 1:
                    copy.SetActive(false);
                    break;
                // The copy ends up in use, so a pool that only noted it going off must not hand it
                // out.
                case 2:
                    copy.SetActive(false);
                    copy.SetActive(true);
                    break;
                default:
                    // Found before GetInstance is called, since that call switches the copy on.
                    SceneObject? expected = null;
                    foreach (var o in pool.Objects)
                    {
                        if (!o.ActiveSelf)
                        {
                            expected = o;
                            break;
                        }
                    }

                    var given = pool.GetInstance();
                    // With all copies in use there is no free one to compare with, so only the
                    // call itself is exercised.
                    if (expected != null)
                    {
                        Assert.Same(expected, given);
                    }

                    break;
            }
        }
    }
}
