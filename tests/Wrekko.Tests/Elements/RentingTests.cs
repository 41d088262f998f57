/*
 * Checks the cycle that lends out elements the player does not own: a pause, an offer, perhaps a
 * rental, then a pause again. The tests load an ElementRig, move the cycle on with Ticks or direct
 * calls on its manager, and compare countdowns, flags and stored values. Without remote values the
 * pause lasts 2 ticks, the offer 10 and the rental 3, and many expected numbers rest on that. The
 * restart tests run two rigs in turn over the same preferences and clock, so stored state and time
 * away carry over.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Elements;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Elements;

public class RentingTests
{
    /// <summary>
    /// The unowned elements in the rig's catalogue of seven. The tests do not fix which one is
    /// chosen, so they read it from RentingElement.
    /// </summary>
    private static readonly string[] NotOwned = ["C_CAPE", "G_HAT", "G_CAP", "G_PAD", "V_GOLF"];

    /// <summary>
    /// Adds a game manager to a loaded rig and runs one step before handing it over. The rental
    /// test needs it because changes of its game state tell the element manager that a run is over.
    /// </summary>
    private static GameManager AddSession(ElementRig rig)
    {
        var gm = new GameObject("session").AddComponent<GameManager>();
        rig.Host.Step();
        return gm;
    }

    /// <summary>
    /// Two minutes remain at load: the tick to 1 leaves the offer shut, the tick to 0 opens it with
    /// 10 minutes of its own. Being chosen sets only elementToRent; the availability changes to
    /// ElementRenting when the offer opens.
    /// </summary>
    [Fact]
    public void A_first_start_stamps_the_clock_picks_an_unowned_candidate_and_opens_the_offer_after_two_ticks()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        Assert.True(LocalTime.TryParse(rig.Prefs.GetString("LastTimePlayed_Elements"), out _));
        Assert.Equal(2, rig.Prefs.GetInt("TMP_TIME_TO_NEXT_RENT"));
        var candidate = m.RentingElement!;
        Assert.Contains(candidate.elementID, NotOwned);
        Assert.Equal(m.indexOfElementRenting, rig.Prefs.GetInt("INDEX_OF_ELEMENT_RENTING"));
        Assert.Equal((true, false, false), (candidate.elementToRent, candidate.elementCanBeRent, candidate.elementIsRented));
        Assert.Equal(ElementAvailability.ElementToBuy, candidate.elementAvailability);

        rig.Ticks(1);
        Assert.False(m.canBeRented);
        rig.Ticks(1);
        Assert.True(m.canBeRented);
        Assert.Equal(10, m.tmpCanBeRentedTime);
        Assert.Equal(ElementAvailability.ElementRenting, candidate.elementAvailability);
        Assert.Equal((true, true, false), (candidate.elementToRent, candidate.elementCanBeRent, candidate.elementIsRented));
    }

    /// <summary>
    /// Remote values make the rental 5 ticks and the pause 1, so a single tick opens the offer. The
    /// countdown alone does not take the element back: at 0 it sets waitingForRunEnd, and the
    /// change to dollStopped then ends the rental and begins the next pause.
    /// </summary>
    [Fact]
    public void An_accepted_rental_lasts_to_the_end_of_the_run_then_the_displaced_element_comes_back()
    {
        using var rig = new ElementRig(remote: new() { ["RENTING_TIME"] = "5", ["RENTING_TIME_TO_NEXT_RENT"] = "1" }).Loaded();
        var gm = AddSession(rig);
        var m = rig.Manager;
        rig.Ticks(1);
        var offered = m.RentingElement!;
        Assert.True(m.canBeRented);
        // This rig has no shop tab to record what the rental displaces, so the test names it. The
        // id has to come out again in the last equip event.
        offered.lastActiveSkinID = offered.elementType == ElementType.Vehicle ? "V_BASE" : "C_BASIC";
        var equipped = new List<string>();
        var unequipped = new List<string>();
        m.EquippElement += e => equipped.Add(e.elementID);
        m.unEquipElement += e => unequipped.Add(e.elementID);

        m.StartRenting();
        m.StartRenting(); // a second answer does not start the rental over
        Assert.Equal(5, m.tmpRentingTime);
        Assert.Equal(new[] { offered.elementID }, equipped);
        Assert.True(offered.elementIsRented);
        offered.Equip(); // the shop puts it on
        m.StopRentingAvailable(); // the offer is taken: no lapse of it ends the rental
        Assert.True(offered.elementIsRented && m.isRentingNow);

        gm.ChangeGameState(gameState.driving);
        rig.Ticks(4);
        Assert.False(m.waitingForRunEnd);
        Assert.Equal(1, m.tmpRentingTime);
        rig.Ticks(1);
        Assert.True(m.waitingForRunEnd);
        gm.ChangeGameState(gameState.flying); // not the end of the run
        Assert.True(offered.elementIsRented);
        gm.ChangeGameState(gameState.dollStopped);
        Assert.False(offered.elementIsRented);
        Assert.Equal(new[] { offered.elementID }, unequipped);
        Assert.Equal(new[] { offered.elementID, offered.lastActiveSkinID }, equipped);
        Assert.Equal(ElementAvailability.ElementToBuy, offered.elementAvailability);
        Assert.False(offered.elementEquipped); // a lent element is not worn after a restart
        Assert.Equal(0, rig.Prefs.GetInt(offered.elementID + "_Equipped"));
        Assert.False(m.isRentingNow || m.canBeRented);
        Assert.Equal(1, m.tmpTimeToNextRent);
        Assert.True(m.RentingElement!.elementToRent); // the next candidate is chosen
    }

    /// <summary>
    /// StartRenting acts only on an open offer and StopRenting only on a running rental. Elsewhere
    /// they leave flags, candidate and availability alone, so a late or repeated call cannot skip a
    /// phase.
    /// </summary>
    [Fact]
    public void Calls_that_find_the_cycle_in_another_phase_change_nothing()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        var candidate = m.RentingElement!;
        m.StartRenting(); // pause: nothing on offer to take
        Assert.False(m.isRentingNow || candidate.elementIsRented);
        rig.Ticks(2);
        Assert.True(m.canBeRented);
        m.StopRenting(); // offer: nothing lent to take back
        Assert.True(m.canBeRented);
        Assert.Same(candidate, m.RentingElement);
        Assert.Equal(ElementAvailability.ElementRenting, candidate.elementAvailability);
    }

    /// <summary>
    /// In ticks: 2 open the offer, 9 leave 10 − 9 = 1, the tenth closes it, and the new pause takes
    /// 2 more. Time carried over from one phase into the next would shift the last checks.
    /// </summary>
    [Fact]
    public void An_offer_lasts_its_whole_length_and_the_pause_after_it_its_own()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        rig.Ticks(2);
        rig.Ticks(9);
        Assert.True(m.canBeRented);
        Assert.Equal(1, m.tmpCanBeRentedTime);
        rig.Ticks(1);
        Assert.False(m.canBeRented);
        rig.Ticks(1);
        Assert.False(m.canBeRented);
        rig.Ticks(1);
        Assert.True(m.canBeRented);
    }

    /// <summary>
    /// The earlier state, here ElementExposed, is remembered when the offer opens. The repeated
    /// call finds the element already at ElementRenting; if that were recorded as the earlier
    /// state, the element would be stuck in it once the one-minute offer closed.
    /// </summary>
    [Fact]
    public void An_element_keeps_the_state_it_had_before_an_offer_that_runs_out()
    {
        using var rig = new ElementRig(remote: new() { ["RENTING_TIME_AVAILABILITY"] = "1" }).Loaded();
        var m = rig.Manager;
        var candidate = m.RentingElement!;
        candidate.elementAvailability = ElementAvailability.ElementExposed;
        rig.Ticks(2);
        Assert.Equal(ElementAvailability.ElementRenting, candidate.elementAvailability);
        m.SetRentingAvailable(); // offered again while on offer
        rig.Ticks(1);
        Assert.False(m.canBeRented);
        Assert.Equal(ElementAvailability.ElementExposed, candidate.elementAvailability);
    }

    /// <summary>
    /// The candidate list has to be rebuilt at each choice. It has been filled before, so merely
    /// adding to it would leave old indexes and duplicates, and the comparison with a one-entry
    /// array would fail.
    /// </summary>
    [Fact]
    public void Only_elements_not_owned_now_are_candidates_however_often_one_is_chosen()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        m.TryToSetNextElementToRenting();
        foreach (var id in NotOwned.Skip(1)) rig[id].UnlockElement();
        m.TryToSetNextElementToRenting();
        Assert.Equal(new[] { Array.IndexOf(m.elements, rig[NotOwned[0]]) }, m.indexesForRenting);
        Assert.Same(rig[NotOwned[0]], m.RentingElement);
    }

    /// <summary>
    /// The handler is called directly, so the minutes do reach the manager while the engine is
    /// paused. Two such calls leave 2 untouched; the first one after the return gives 2 − 1 = 1.
    /// </summary>
    [Fact]
    public void Minutes_while_the_window_is_away_are_not_counted_until_it_is_back()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        rig.Host.Engine.SetPaused(true);
        Assert.Equal(2, rig.Prefs.GetInt("TMP_TIME_TO_NEXT_RENT"));
        m.handleMinuteChanged(0);
        m.handleMinuteChanged(0);
        Assert.Equal(2, m.tmpTimeToNextRent);
        rig.Host.Engine.SetPaused(false);
        m.handleMinuteChanged(0);
        Assert.Equal(1, m.tmpTimeToNextRent);
    }

    /// <summary>
    /// Zero is a valid offer length and does not fall back to 10: the offer still opens and lasts
    /// until the next tick.
    /// </summary>
    [Fact]
    public void An_offer_that_runs_out_gives_the_element_back_its_earlier_state()
    {
        using var rig = new ElementRig(remote: new() { ["RENTING_TIME_AVAILABILITY"] = "0" }).Loaded();
        var m = rig.Manager;
        rig.Ticks(2);
        var offered = m.RentingElement!;
        Assert.Equal(ElementAvailability.ElementRenting, offered.elementAvailability);
        rig.Ticks(1); // a zero-minute offer closes on the first tick after it opened
        Assert.False(m.canBeRented);
        Assert.Equal(ElementAvailability.ElementToBuy, offered.elementAvailability);
        Assert.Equal((int)ElementAvailability.ElementToBuy, rig.Prefs.GetInt(offered.elementID + "_Availability"));
        // the next candidate is chosen (it may be the same one again)
        Assert.Equal((true, false, false), (m.RentingElement!.elementToRent, m.RentingElement.elementCanBeRent, m.RentingElement.elementIsRented));
        // and it never sticks in the renting state however often it is offered
        for (int i = 0; i < 30; i++) rig.Ticks(1);
        // A cycle is 2 pause ticks and 1 offer tick here, so 30 ticks make ten of them. The
        // current candidate is left out because its state depends on the phase.
        Assert.All(m.elements.Where(e => e != m.RentingElement), e => Assert.NotEqual(ElementAvailability.ElementRenting, e.elementAvailability));
    }

    [Fact]
    public void With_everything_owned_there_is_no_candidate_and_the_cycle_waits_without_failing()
    {
        var prefs = new MemoryPreferences();
        foreach (var id in NotOwned) prefs.SetInt(id + "_Availability", 0);
        using var rig = new ElementRig(prefs).Loaded();
        var m = rig.Manager;
        Assert.Null(m.RentingElement);
        // Twenty ticks are ten whole pauses. A pause that ends without a candidate starts over
        // instead of counting below zero, which is why the element freed below is offered after
        // two ticks and not after one.
        rig.Ticks(20);
        Assert.False(m.canBeRented || m.isRentingNow);
        Assert.All(m.elements, e => Assert.True(e.IsElementAvailable()));

        // something becomes unowned again (a progress reset): the next pause end offers it
        m.elements[1].elementAvailability = ElementAvailability.ElementToBuy;
        rig.Ticks(1);
        Assert.False(m.canBeRented);
        rig.Ticks(1);
        Assert.True(m.canBeRented);
        Assert.Same(m.elements[1], m.RentingElement);
    }

    /// <summary>
    /// The order of the values matters: the restart test uses phase &gt;= Phase.Offer to decide
    /// whether to open the offer first, which a rental needs as well.
    /// </summary>
    public enum Phase { Pause, Offer, Rental }

    /// <summary>
    /// Time away is charged to the stored phase alone: an offer has 10 − 9 = 1 minute left after
    /// nine and is over after ten. A pause opens its offer at load once it is below zero, 2 − 3 =
    /// −1, and the surplus is not taken from that offer, so 600,000 minutes still give an open one.
    /// </summary>
    public static TheoryData<Phase, int, bool, bool> Restarts => new()
    {
        // phase at the restart, minutes away, then: offer open, rental running
        { Phase.Pause, 0, false, false },
        { Phase.Pause, 1, false, false },      // 2 − 1 = 1 left: not yet
        { Phase.Pause, 2, false, false },      // 0 left: opens on the next tick, not at load
        { Phase.Pause, 3, true, false },
        { Phase.Offer, 5, true, false },
        { Phase.Offer, 9, true, false },       // one minute of the offer left
        { Phase.Rental, 2, false, true },      // one minute of the rental left
        { Phase.Offer, 10, false, false },     // ran out while away
        { Phase.Rental, 1, false, true },
        { Phase.Rental, 3, false, false },     // used up, ended at load in the menu
        { Phase.Pause, 600_000, true, false }, // longer than the whole cycle many times over
        { Phase.Offer, 600_000, false, false },
        { Phase.Rental, 600_000, false, false },
    };

    [Theory, MemberData(nameof(Restarts))]
    public void A_restart_in_each_phase_carries_on_from_its_stored_state_and_the_time_away(Phase phase, int minutesAway, bool offerOpen, bool renting)
    {
        var prefs = new MemoryPreferences();
        string rentedId;
        Microsoft.Extensions.Time.Testing.FakeTimeProvider wall;
        using (var rig = new ElementRig(prefs).Loaded())
        {
            wall = rig.Wall;
            if (phase >= Phase.Offer) rig.Ticks(2);
            if (phase == Phase.Rental) rig.Manager.StartRenting();
            rentedId = rig.Manager.RentingElement!.elementID;
            rig.Clock.SaveLastTimePlayedDate();
        }
        wall.Advance(TimeSpan.FromMinutes(minutesAway));
        using var again = new ElementRig(prefs, wall);
        GameManager gm;
        // The session exists before the elements load, because a used-up rental is ended at load
        // only if the game is in the menu.
        using (again.Host.Engine.Components.Batch()) gm = new GameObject("session").AddComponent<GameManager>();
        again.Loaded();
        var m = again.Manager;
        Assert.Equal(offerOpen, m.canBeRented);
        Assert.Equal(renting, m.isRentingNow);
        // The first session's element need not be the current candidate any more. After an expired
        // offer or rental the new choice may even fall on it again, so in that case its
        // availability is checked and its flags are not.
        var before = again[rentedId];
        if (renting) Assert.Equal((true, true, true), (before.elementToRent, before.elementCanBeRent, before.elementIsRented));
        if (offerOpen) Assert.Equal((true, true, false), (before.elementToRent, before.elementCanBeRent, before.elementIsRented));
        if (phase == Phase.Pause && !offerOpen) Assert.Equal((true, false, false), (before.elementToRent, before.elementCanBeRent, before.elementIsRented));
        if (!offerOpen && !renting && phase != Phase.Pause)
            Assert.NotEqual(ElementAvailability.ElementRenting, before.elementAvailability);
        if (offerOpen) Assert.Equal(ElementAvailability.ElementRenting, m.RentingElement!.elementAvailability);
        // The upper bound is a full pause; the lower one leaves room for a long absence, 2 −
        // 600,000 = −599,998.
        Assert.InRange(m.tmpTimeToNextRent, -1_000_000, 2);
    }

    /// <summary>
    /// Thirty minutes use up the rental's 3, but the game is already driving when the elements
    /// load, so the rental waits for dollStopped. The state has to change before Loaded, since that
    /// is where the time away is charged.
    /// </summary>
    [Fact]
    public void A_rental_used_up_while_away_waits_for_the_end_of_a_run_when_the_game_is_not_in_the_menu()
    {
        var prefs = new MemoryPreferences();
        Microsoft.Extensions.Time.Testing.FakeTimeProvider wall;
        using (var rig = new ElementRig(prefs).Loaded())
        {
            wall = rig.Wall;
            rig.Ticks(2);
            rig.Manager.StartRenting();
            rig.Clock.SaveLastTimePlayedDate();
        }
        wall.Advance(TimeSpan.FromMinutes(30));
        using var again = new ElementRig(prefs, wall);
        GameManager gm;
        using (again.Host.Engine.Components.Batch()) gm = new GameObject("session").AddComponent<GameManager>();
        again.Host.Step();
        gm.ChangeGameState(gameState.driving);
        again.Loaded();
        Assert.True(again.Manager.isRentingNow);
        Assert.True(again.Manager.waitingForRunEnd);
        gm.ChangeGameState(gameState.dollStopped);
        Assert.False(again.Manager.isRentingNow);
    }

    /// <summary>
    /// Whole numbers from zero up are taken, with spaces or a plus sign around them; "abc", "1.5",
    /// "-1" and an empty text give the fallbacks 2, 10 and 3. The phases are started by hand, so
    /// each countdown is read before a tick lowers it.
    /// </summary>
    [Theory]
    [InlineData("", "", "", 2, 10, 3)]
    [InlineData("abc", "1.5", " 7 ", 2, 10, 7)]
    [InlineData("4", "-1", "+2", 4, 10, 2)]                // a negative offer is out of range
    public void Phase_lengths_come_from_remote_values_with_their_fallbacks(string pause, string offer, string rental, int p, int o, int r)
    {
        using var rig = new ElementRig(remote: new() { ["RENTING_TIME_TO_NEXT_RENT"] = pause, ["RENTING_TIME_AVAILABILITY"] = offer, ["RENTING_TIME"] = rental }).Loaded();
        var m = rig.Manager;
        Assert.Equal(p, m.tmpTimeToNextRent);
        m.SetRentingAvailable();
        Assert.Equal(o, m.tmpCanBeRentedTime);
        m.StartRenting();
        Assert.Equal(r, m.tmpRentingTime);
    }

    /// <summary>
    /// With the system off no candidate is chosen, shown by index −1, and no time stamp is stored.
    /// Ten ticks would otherwise be enough to open an offer.
    /// </summary>
    [Fact]
    public void Without_the_renting_system_elements_load_and_nothing_is_counted()
    {
        using var rig = new ElementRig(renting: false).Loaded();
        rig.Ticks(10);
        Assert.Equal(-1, rig.Manager.indexOfElementRenting);
        Assert.False(rig.Manager.canBeRented);
        Assert.True(rig["C_BASIC"].elementEquipped);
        Assert.False(rig.Prefs.HasKey("LastTimePlayed_Elements"));
    }

    /// <summary>
    /// An index that fits no element makes the stored phase and its 5 minutes meaningless, so both
    /// are dropped: a new candidate is chosen and a full pause of 2 ticks begins. Valid indexes run
    /// from 0 to 6.
    /// </summary>
    [Theory]
    [InlineData(40, "CAN_BE_RENTED", "TMP_CAN_BE_RENTED_TIME")]
    [InlineData(7, "IS_RENTING_NOW", "TMP_RENTING_TIME")] // the small catalogue's length: one past its last element
    public void A_stored_index_past_the_catalogue_starts_the_cycle_again(int index, string phase, string countdown)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("INDEX_OF_ELEMENT_RENTING", index);
        prefs.SetInt(phase, 1);
        prefs.SetInt(countdown, 5);
        using var rig = new ElementRig(prefs).Loaded();
        Assert.Contains(rig.Manager.RentingElement!.elementID, NotOwned);
        Assert.False(rig.Manager.canBeRented || rig.Manager.isRentingNow);
        rig.Ticks(2);
        Assert.True(rig.Manager.canBeRented);
    }

    /// <summary>
    /// Grant returns true only if the element was not owned before, so granting it twice gives
    /// false the second time. An element that becomes owned while on offer loses its rental flags,
    /// the offer closes, and the next candidate comes from those still unowned.
    /// </summary>
    [Fact]
    public void A_chest_grant_of_the_element_on_offer_moves_the_cycle_on_to_another()
    {
        using var rig = new ElementRig().Loaded();
        var m = rig.Manager;
        rig.Ticks(2);
        var offered = m.RentingElement!;
        var another = m.Candidates(owned: false).First(e => e != offered);
        Assert.True(m.Grant(another)); // not the one on offer: the offer stays
        Assert.True(m.canBeRented);
        Assert.Same(offered, m.RentingElement);
        Assert.True(m.Grant(offered));
        Assert.False(m.Grant(offered));
        Assert.True(offered.IsElementAvailable());
        Assert.False(offered.elementToRent || offered.elementCanBeRent);
        Assert.False(m.canBeRented);
        Assert.NotSame(offered, m.RentingElement);
        Assert.DoesNotContain(offered, m.Candidates(owned: false));
        Assert.Contains(offered, m.Candidates(owned: true, offered.elementType));
    }
}
