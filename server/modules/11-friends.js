'use strict';
// Friends lists and blacklists: kept in the store, each change only on the acting player's own
// list (the accounts' acting rule); the blocked player hears of it through the tunnel's relay.

const shared = require('../state');
const store = require('../store');
const accountsModule = require('./06-accounts');
const { refusal } = require('../values');

const { state } = shared;

const LIST_LIMIT = 1000;
// One search answers at most this many players, by name.
const SEARCH_LIMIT = 20;

store.schema('11-friends', [
  `CREATE TABLE blacklist (
     id INTEGER PRIMARY KEY,
     blocker TEXT NOT NULL,
     blocked TEXT NOT NULL,
     created INTEGER NOT NULL,
     UNIQUE (blocker, blocked)
   );
   CREATE INDEX blacklist_blocked ON blacklist (blocked);
   CREATE TABLE friend_requests (
     sender TEXT NOT NULL,
     receiver TEXT NOT NULL,
     accepted INTEGER NOT NULL DEFAULT 0,
     created INTEGER NOT NULL,
     PRIMARY KEY (sender, receiver)
   );
   CREATE INDEX friend_requests_receiver ON friend_requests (receiver);`,
]);

function refuse(call, code, key) {
  return refusal(call.path, code, key, call.segments.slice(0, 3).join('/'));
}

function account(id) {
  return accountsModule.accounts().byId(id);
}

function entry(row) {
  return { id: String(row.id), player_receiver: row.blocked, player_name: row.nickname || '', avatar_url: row.avatar || '0' };
}

function blacklistOf(player) {
  return store.prepare(`SELECT b.id, b.blocked, a.nickname, a.avatar FROM blacklist b LEFT JOIN accounts a ON a.id = b.blocked
    WHERE b.blocker = ? ORDER BY b.id LIMIT ${LIST_LIMIT}`).all(player).map(entry);
}

function blacklistedMe(player) {
  return store.prepare(`SELECT id, blocker FROM blacklist WHERE blocked = ? ORDER BY id LIMIT ${LIST_LIMIT}`).all(player)
    .map((r) => ({ id: String(r.id), player_sender: r.blocker }));
}

function friendsList(player) {
  const rows = store.prepare(`SELECT f.sender, f.receiver, f.accepted, a.id AS other, a.nickname, a.avatar FROM friend_requests f
    JOIN accounts a ON a.id = CASE WHEN f.sender = ? THEN f.receiver ELSE f.sender END
    WHERE f.sender = ? OR f.receiver = ? ORDER BY f.created LIMIT ${LIST_LIMIT}`).all(player, player, player);
  const out = { accepted: [], sent: [], received: [] };
  for (const r of rows) {
    const e = { player_receiver: r.other, player_name: r.nickname, avatar_url: r.avatar || '0' };
    if (r.accepted) out.accepted.push(e);
    else if (r.sender === player) out.sent.push(e);
    else out.received.push(e);
  }
  return out;
}

function add(call) {
  const s = call.segments;
  if (s.length !== 5) return refuse(call, 403, 'txtInvalidRequest');
  const [, , , me, target] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  const other = account(target);
  if (!other || target === me) return refuse(call, 403, 'txtInvalidRequest');
  store.prepare('INSERT INTO blacklist (blocker, blocked, created) VALUES (?, ?, ?) ON CONFLICT (blocker, blocked) DO NOTHING').run(me, target, shared.now());
  const row = store.prepare('SELECT id FROM blacklist WHERE blocker = ? AND blocked = ?').get(me, target);
  return {
    status: 200,
    body: {
      ResponseToSender: { success: 'ok', id: String(row.id), player_receiver: target, player_name: other.nickname },
      ResponseToReceiver: { player_sender: me },
    },
  };
}

function remove(call) {
  const s = call.segments;
  if (s.length !== 6) return refuse(call, 403, 'txtInvalidRequest');
  const [, , , me, target, entryId] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  const gone = store.prepare('DELETE FROM blacklist WHERE blocker = ? AND blocked = ? AND CAST(id AS TEXT) = ?').run(me, target, entryId).changes;
  if (!gone) return { status: 200, body: { success: 'ko' } };
  return { status: 200, body: { ResponseToSender: { success: 'ok' }, ResponseToReceiver: { player_sender: me } } };
}

function list(call) {
  const s = call.segments;
  if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
  const me = s[3];
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  return { status: 200, body: friendsList(me) };
}

// "players/search" or "players/search/{text}": the players whose nickname starts with the text,
// any case, by name. The search panel form-encodes the text ("+" for a blank) and the receiver
// search percent-encodes it, so both decodings are read here from the raw path. The text is a
// bound parameter and its LIKE wildcards are escaped, so "%" and "_" match themselves. The empty
// search answers the first players by name. Administrators are listed; the clients skip them.
function search(call) {
  const raw = call.path.split('/').filter((p) => p.length);
  if (raw.length > 3) return refuse(call, 400, 'txtInvalidRequest');
  let text = '';
  if (raw.length === 3) {
    try {
      text = decodeURIComponent(raw[2].replace(/\+/g, ' '));
    } catch {
      return refuse(call, 400, 'txtInvalidRequest');
    }
  }
  text = text.trim().toLowerCase();
  if (text.length > 64) return { status: 200, body: [] };
  const pattern = text.replace(/[\\%_]/g, (c) => '\\' + c) + '%';
  return {
    status: 200,
    body: store.prepare(`SELECT id, nickname, avatar FROM accounts WHERE nickname_key LIKE ? ESCAPE '\\'
      ORDER BY nickname_key, id LIMIT ${SEARCH_LIMIT}`).all(pattern)
      .map((r) => ({ player_id: r.id, player_name: r.nickname, avatar_url: r.avatar || '0' })),
  };
}

state.playerLists = (player) => ({ friendsList: friendsList(player), blacklist: blacklistOf(player), blacklistedMe: blacklistedMe(player) });

module.exports = {
  name: '11-friends',
  routes: [
    { method: 'GET', path: 'players/blacklist/add', handle: add },
    { method: 'GET', path: 'players/blacklist/delete', handle: remove },
    { method: 'GET', path: 'players/friends/list.json', handle: list },
    { method: 'GET', path: 'players/search', handle: search },
  ],
  controls: {
    // Friendships and requests as a later flow would leave them: {friends: [{sender, receiver, accepted}]}.
    friends(body) {
      for (const f of (Array.isArray(body && body.friends) ? body.friends : []).slice(0, LIST_LIMIT)) {
        store.prepare('INSERT OR REPLACE INTO friend_requests (sender, receiver, accepted, created) VALUES (?, ?, ?, ?)')
          .run(String(f.sender), String(f.receiver), f.accepted ? 1 : 0, shared.now());
      }
      return {};
    },
    blacklist: (body) => ({ blacklist: blacklistOf(String(body.player)), blacklistedMe: blacklistedMe(String(body.player)) }),
  },
  reset() {
    store.prepare('DELETE FROM blacklist').run();
    store.prepare('DELETE FROM friend_requests').run();
  },
};
