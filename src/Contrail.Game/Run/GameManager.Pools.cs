/*
 * Hands out missiles, explosions, pickups and clouds from one list per kind. Being inactive is
 * what marks a member as free, so deactivating it is all it takes to return it. The spawning
 * routines and PlayMissileExplosion take a member and then set its position, since a reused one
 * still sits where it was last left.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Game.Hazards;

namespace Contrail.Game.Run;

/// <summary>The object pools: an idle member is reused, otherwise the template is copied and joins the pool.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Matches on difficultyIndex, first among the idle missiles and then among the templates; null
    /// when no template carries that index.
    /// </summary>
    private GameObject? GetMisile(int difficultyIndex)
    {
        foreach (var missile in listMissilesControl)
        {
            if (!missile.GameObject.ActiveInHierarchy && missile.difficultyIndex == difficultyIndex)
            {
                missile.GameObject.SetActive(true);
                return missile.GameObject;
            }
        }
        foreach (var template in missiles)
        {
            var controller = template.GetComponent<MissileController>();
            if (controller is null || controller.difficultyIndex != difficultyIndex) continue;
            var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
            listMissilesControl.Add(copy.GetComponent<MissileController>()!);
            return copy;
        }
        return null;
    }

    /// <summary>
    /// Each template has to be set before its pool first needs a copy; the ! only quiets the
    /// compiler.
    /// </summary>
    private GameObject GetMissileExplosion() => TakeFrom(listMissileExplosion, missileExplosionTemplate!);
    private GameObject GetCoin() => TakeFrom(listCoin, coinTemplate!);
    private GameObject GetMine() => TakeFrom(listMine, mineTemplate!);
    private GameObject GetShield() => TakeFrom(listShield, shieldTemplate!);
    private GameObject GetBoost() => TakeFrom(listBoost, boostTemplate!);
    private GameObject GetMagnet() => TakeFrom(listMagnet, magnetTemplate!);
    private GameObject GetCoinDoubler() => TakeFrom(listCoinDoubler, coinDoublerTemplate!);

    /// <summary>
    /// The pool grows only when every member is in use, so a long run settles at the largest number
    /// out at once.
    /// </summary>
    private GameObject TakeFrom(List<GameObject> pool, GameObject template)
    {
        foreach (var item in pool)
        {
            if (!item.ActiveInHierarchy)
            {
                item.SetActive(true);
                return item;
            }
        }
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        pool.Add(copy);
        return copy;
    }

    /// <summary>An idle cloud, handed out inactive for the caller to place and activate; none without templates.</summary>
    private GameObject? GetCloud()
    {
        foreach (var cloud in listClouds)
        {
            if (!cloud.ActiveInHierarchy) return cloud;
        }
        if (cloudTemplates.Length == 0) return null;
        // Templates are copied in rotation: with three, the index goes 0, 1, 2, 0. The remainder
        // taken here also brings a cloudIndex that was set too high back into range.
        cloudIndex %= cloudTemplates.Length;
        var copy = Instantiate(cloudTemplates[cloudIndex], Vector3.Zero, Quaternion.Identity);
        listClouds.Add(copy);
        // A new copy is switched off so that it reaches the caller in the same state as a reused
        // one.
        copy.SetActive(false);
        cloudIndex = (cloudIndex + 1) % cloudTemplates.Length;
        return copy;
    }

    /// <summary>
    /// The clouds of the scene count towards the cap too, as PrepareGame adds firstClouds to this
    /// list.
    /// </summary>
    private int GetActiveCloudsNumber()
    {
        int n = 0;
        foreach (var cloud in listClouds)
        {
            if (cloud.ActiveInHierarchy) n++;
        }
        return n;
    }

    public void PlayMissileExplosion(Vector2 pos)
    {
        var explosion = GetMissileExplosion();
        explosion.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        explosion.GetComponent<ParticleController>()?.StartExposion();
    }
}
