'use strict';
// A brake on guessing: a few tries per key go freely, then each further try closes the key for a
// delay that doubles with every try, up to a cap; a try while the key is closed is refused
// without being looked at. Counted in memory only (a restart forgets them, as a guesser gains
// only a few free tries by it) and bounded: a key with no try for a while is forgotten, and the
// oldest go first when too many are kept.
//
//   const brake = createBrake({ free: 5, firstMs: 1000, maxMs: 900000, forgetMs: 3600000 })
//   brake.attempt(key, now)   counts a try first; true: go on and check; false: the key is closed
//   brake.closed(key, now)    whether the key is closed now
//   brake.failed(key, now)    counts a wrong try that was checked
//   brake.succeeded(key)      the key's tries are forgotten (a right password)

const MAX_KEYS = 100000;

function createBrake({ free, firstMs, maxMs, forgetMs = 3600000, maxKeys = MAX_KEYS }) {
  const keys = new Map(); // key -> { tries, until, last }

  function live(key, now) {
    const k = keys.get(key);
    if (k && now - k.last > forgetMs && k.until <= now) {
      keys.delete(key);
      return undefined;
    }
    return k;
  }

  function closed(key, now) {
    const k = live(key, now);
    return !!k && k.until > now;
  }

  // Counts one try of the key; past the free ones it closes the key.
  function failed(key, now) {
    const k = live(key, now) || { tries: 0, until: 0, last: now };
    k.tries++;
    k.last = now;
    if (k.tries > free) k.until = now + Math.min(maxMs, firstMs * 2 ** Math.min(30, k.tries - free - 1));
    // Kept in the order of their last try, so the oldest go first.
    keys.delete(key);
    keys.set(key, k);
    while (keys.size > maxKeys) keys.delete(keys.keys().next().value);
  }

  // A try counted before it is checked, so tries sent at once cannot all pass.
  function attempt(key, now) {
    if (closed(key, now)) return false;
    failed(key, now);
    return true;
  }

  return {
    attempt,
    closed,
    failed,
    succeeded: (key) => keys.delete(key),
    reset: () => keys.clear(),
    size: () => keys.size,
  };
}

module.exports = { createBrake };
