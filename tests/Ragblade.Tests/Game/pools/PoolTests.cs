
/*
 * Checks the pool's hand-out order, growth and refusals with a stub element that records what the
 * pool does to it. MakePool sets up the trash collector, template and pool, but the pool fills
 * only once the world runs a frame, so each test creates its TestWorld first and steps it before
 * asking for elements.
 */
using Pools;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.pools;

public class PoolTests
{
    private sealed class Element : Component, IPoolElement
    {
        /// <summary>
        /// Shared by all elements, so MakePool resets it; otherwise numbers would run on from one
        /// test to the next.
        /// </summary>
        private static int s_next;
        public int Number = -1;
        public IPool? Pool;
        /// <summary>
        /// Stays -1 until the first Rebind, so a missing call shows up as a wrong count.
        /// </summary>
        public int IdleCountAtRebind = -1;
        /// <summary>
        /// Numbers follow the order in which the pool adopts its elements, from 0.
        /// </summary>
        public void SetPool(IPool pool) { Pool = pool; Number = s_next++; }
        public void Rebind() { IdleCountAtRebind = ((Pool)Pool!).ElementsCount; SceneObject.SetActive(true); }
        public void BackToPool() { SceneObject.SetActive(false); Pool!.AddElement(this); }
        public static void ResetNumbers() => s_next = 0;
    }

    private static Pool MakePool(int size, bool withElement = true)
    {
        Element.ResetNumbers();
        SceneObject.Create("Trash").AddComponent<TrashCollector>();
        var template = SceneObject.CreateTemplate("Thing");
        if (withElement) template.AddComponent<Element>();
        return SceneObject.Create("Pool").AddComponent<Pool>().Set("_element", template).Set("_startPoolSize", size);
    }

    /// <summary>
    /// With idle elements 0, 1, 2 the pool gives out 2, then 1. Returning 2 makes the list 2, 0, so
    /// the next two are 0 and then 2.
    /// </summary>
    [Fact]
    public void Elements_go_out_from_the_back_and_come_home_to_the_front()
    {
        var world = new TestWorld();
        Pool pool = MakePool(3);
        world.Frames(1);
        Assert.Equal(3, pool.ElementsCount);
        var c = (Element)pool.GetElement();
        Assert.Equal(3, c.IdleCountAtRebind); // made ready while still counted as idle
        var b = (Element)pool.GetElement();
        Assert.Equal((2, 1), (c.Number, b.Number));
        c.BackToPool();
        var a = (Element)pool.GetElement();
        var again = (Element)pool.GetElement();
        Assert.Equal((0, 2), (a.Number, again.Number));
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.Same(TrashCollector.Transform, c.Transform.Parent);
    }

    [Fact]
    public void An_empty_pool_grows_by_one_on_demand()
    {
        var world = new TestWorld();
        Pool pool = MakePool(0);
        world.Frames(1);
        Assert.Equal(0, pool.ElementsCount);
        Assert.NotNull(pool.GetElement());
        // The element made on demand goes straight out and is never counted as idle.
        Assert.Equal(0, pool.ElementsCount);
    }

    [Fact]
    public void A_second_return_is_refused_and_the_idle_list_keeps_one_copy()
    {
        var world = new TestWorld();
        Pool pool = MakePool(1);
        world.Frames(1);
        IPoolElement e = pool.GetElement();
        // Calls AddElement directly, so the refusal tested is the pool's own and not the
        // element's.
        pool.AddElement(e);
        var error = Assert.Throws<InvalidOperationException>(() => pool.AddElement(e));
        Assert.Equal("Element alredy contains in Pool Pool", error.Message);
        Assert.Equal(1, pool.ElementsCount);
    }

    [Fact]
    public void A_template_without_an_element_component_is_reported_on_the_first_frame()
    {
        var world = new TestWorld();
        var messages = new List<string>();
        Log.MessageHandler handler = (m, _, _) => messages.Add(m);
        // Attached before the world's first frame, since that is when the pool reports the
        // unusable template. It logs the problem and stays empty instead of throwing.
        Log.MessageLogged += handler;
        try
        {
            Pool pool = MakePool(2, withElement: false);
            world.Frames(1);
            Assert.Equal(0, pool.ElementsCount);
            Assert.Contains(messages, m => m.Contains("Thing doesn't contains IPoolElement inteface"));
        }
        finally { Log.MessageLogged -= handler; }
    }

    [Fact]
    public void Pool_manager_refuses_an_unknown_type()
    {
        var world = new TestWorld();
        SceneObject.Create("Pools").AddComponent<PoolManager>();
        var error = Assert.Throws<InvalidOperationException>(() => PoolManager.GetPool((PoolType)7));
        Assert.Equal("No pool by pool type", error.Message);
    }
}
