'use strict';
// Each socket's event rate: a bucket per kind of event that a burst may empty and that fills
// again at a steady rate. An event that finds its bucket empty is dropped unread and counted, so
// one socket's flood costs the others nothing but its reading. The bounds sit far above what
// a game client sends (its REST queue sends one call at a time, a player types a chat line in
// seconds), and a whole game's moves from one client fit in the burst.

// kind -> { burst, perSecond }; an event not named here is its own kind with the default.
const DEFAULT = { burst: 200, perSecond: 100 };
const CHAT = { burst: 60, perSecond: 5 };
const REPORTS = { burst: 30, perSecond: 1 };

const KINDS = {
  newMessage: ['chat line', CHAT],
  newClubMessage: ['chat line', CHAT],
  Admin_EditChat_newMessage: ['chat line', CHAT],
  SaveReportPlayerInClubChat: ['report', REPORTS],
  SaveReportPlayerInGameChat: ['report', REPORTS],
  SaveReportPlayerInPrivateMessages: ['report', REPORTS],
};

function kindOf(event) {
  return KINDS[event] || [event, DEFAULT];
}

/** A socket's buckets: allow(event, nowMs) says whether the event may go on; dropped counts the rest by kind. */
function createRates() {
  const buckets = new Map(); // kind -> { tokens, at }
  const dropped = {};
  return {
    dropped,
    allow(event, nowMs) {
      const [kind, bound] = kindOf(event);
      let b = buckets.get(kind);
      if (!b) {
        b = { tokens: bound.burst, at: nowMs };
        buckets.set(kind, b);
      }
      b.tokens = Math.min(bound.burst, b.tokens + ((nowMs - b.at) / 1000) * bound.perSecond);
      b.at = nowMs;
      if (b.tokens >= 1) {
        b.tokens -= 1;
        return { ok: true, kind };
      }
      dropped[kind] = (dropped[kind] || 0) + 1;
      return { ok: false, kind };
    },
  };
}

module.exports = { createRates, kindOf, DEFAULT, CHAT, REPORTS };
