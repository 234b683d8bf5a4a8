/*
 * Supplies simple components that take the place of the sublevel, the card panel and the enemy
 * type view, and keep what the battle tells them. The card panel also answers back: ShowPanel
 * stores the battle's callback, and Swipe plays the player's choice by calling it. HitFrame
 * replaces an animation, turning an attack's start into a hit after a delay.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Tests.Battle;

/// <summary>Minimal stand-ins for the scene pieces the battle reaches through its seams.</summary>
public static class BattleStandIns
{
    public sealed class Sublevel : Component, ISublevelController
    {
        public readonly List<(bool success, float time)> completions = new();

        public void CompleteSublevelEvent(bool success) => completions.Add((success, Time.Seconds));
    }

    public sealed class CardPanel : Component, IBattlePanel
    {
        public CardSelectedCallback? callback;
        public int shown;
        public BodyDamageManager? bodyDamage;
        public SublevelEventType fightType;

        public void ShowPanel(CardSelectedCallback onCardSelected, BodyDamageManager? enemyBodyDamage, SublevelEventType enemyType, EnemyTypeData? enemyTypeData)
        {
            callback = onCardSelected;
            bodyDamage = enemyBodyDamage;
            fightType = enemyType;
            shown++;
        }

        /// <summary>
        /// The stored callback doubles as the open state: showing sets it, while hiding or swiping
        /// clears it.
        /// </summary>
        public bool IsShowing() => callback is not null;

        /// <summary>
        /// Drops the callback without calling it, so the battle gets no choice and has to notice
        /// the closed panel itself.
        /// </summary>
        public void HidePanel() => callback = null;

        public void Swipe(int index, CardType type, BodyPartType part, float chance, float second)
        {
            var answer = callback;
            // Cleared before the call, so the panel already reads as closed while the battle
            // handles the choice, and a panel reopened during the call would keep its new
            // callback.
            callback = null;
            answer?.Invoke(index, type, part, chance, second);
        }
    }

    public sealed class TypeView : Component, IEnemyTypeView
    {
        public EnemyTypeData? shown;
        public int updates;
        public string? tip;

        public void ShowEnemyType(EnemyTypeData? typeData)
        {
            shown = typeData;
            updates++;
        }

        public void ShowTip(string value) => tip = value;
    }

    /// <summary>Plays the hit frame of each attack animation this long after the attack starts, as the animator does.</summary>
    public sealed class HitFrame : Component
    {
        public float delay = 0.25f;

        protected override void Start()
        {
            var combat = GetComponent<Combat>();
            if (combat is not null) combat.OnAttackAnimation += _ => StartRoutine(Play());
        }

        private System.Collections.IEnumerator Play()
        {
            yield return new WaitForSeconds(delay);
            // Looked up when the delay is over; a fighter with no OnHit component simply lands
            // nothing.
            GetComponent<OnHit>()?.OnHitEvent();
        }
    }
}
