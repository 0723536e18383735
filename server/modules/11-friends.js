'use strict';
// Friends lists and blacklists: kept in the store, each change only on the acting player's own
// list (the accounts' acting rule); the blocked player hears of it through the tunnel's relay.

const shared = require('../state');
const store = require('../store');
const accountsModule = require('./06-accounts');
const rules = require('../accounts/rules');
const recovery = require('../accounts/recovery');
const { refusal, textOnly } = require('../values');

const { state } = shared;

const LIST_LIMIT = 1000;
// Open requests one player may have sent at once; friendships are bounded by the list's own limit.
const OPEN_REQUEST_LIMIT = 200;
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
  // Only when each invitation went, so the hourly bound outlasts a restart; no address is kept.
  `CREATE TABLE email_invites (
     sender TEXT NOT NULL,
     created INTEGER NOT NULL
   );
   CREATE INDEX email_invites_sender ON email_invites (sender, created);`,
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
  const before = store.prepare('SELECT id FROM blacklist WHERE blocker = ? AND blocked = ?').get(me, target);
  if (!before && store.prepare('SELECT COUNT(*) AS n FROM blacklist WHERE blocker = ?').get(me).n >= LIST_LIMIT) return refuse(call, 403, 'txtInvalidRequest');
  store.prepare('INSERT INTO blacklist (blocker, blocked, created) VALUES (?, ?, ?) ON CONFLICT (blocker, blocked) DO NOTHING').run(me, target, shared.now());
  // A block ends any friendship or open request between the two, so the next full fetch agrees.
  dropPair(me, target);
  const row = store.prepare('SELECT id FROM blacklist WHERE blocker = ? AND blocked = ?').get(me, target);
  return {
    status: 200,
    body: {
      ResponseToSender: { success: 'ok', id: String(row.id), player_receiver: target, player_name: other.nickname },
      ResponseToReceiver: { player_sender: me },
    },
    relay: { action: 'addedToblacklist', to: target },
  };
}

function remove(call) {
  const s = call.segments;
  if (s.length !== 6) return refuse(call, 403, 'txtInvalidRequest');
  const [, , , me, target, entryId] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  const gone = store.prepare('DELETE FROM blacklist WHERE blocker = ? AND blocked = ? AND CAST(id AS TEXT) = ?').run(me, target, entryId).changes;
  if (!gone) return { status: 200, body: { success: 'ko' } };
  return { status: 200, body: { ResponseToSender: { success: 'ok' }, ResponseToReceiver: { player_sender: me } }, relay: { action: 'removedFromBlacklist', to: target } };
}

// ---- friend requests: add, accept, delete ----

function dropPair(a, b) {
  return store.prepare('DELETE FROM friend_requests WHERE (sender = ? AND receiver = ?) OR (sender = ? AND receiver = ?)').run(a, b, b, a).changes;
}

function pairRow(a, b) {
  return store.prepare('SELECT sender, receiver, accepted FROM friend_requests WHERE (sender = ? AND receiver = ?) OR (sender = ? AND receiver = ?)').get(a, b, b, a);
}

function blockedEitherWay(a, b) {
  return !!store.prepare('SELECT 1 FROM blacklist WHERE (blocker = ? AND blocked = ?) OR (blocker = ? AND blocked = ?)').get(a, b, b, a);
}

// The two players of a "{me}/{target}" friends route, the acting one first; a refusal otherwise.
function pairOf(call) {
  const s = call.segments;
  if (s.length !== 5) return { refused: refuse(call, 403, 'txtInvalidRequest') };
  const [, , , me, target] = s;
  if (!accountsModule.actsFor(call, me)) return { refused: refuse(call, 403, 'txtInvalidRequest') };
  const mine = account(me);
  const other = account(target);
  if (!mine || !other || target === me) return { refused: refuse(call, 403, 'txtInvalidRequest') };
  return { me, target, mine, other };
}

// The push for the other player, named from the account records, never from the request.
function pushFor(pair, tag) {
  return { player_receiver: pair.target, player_sender: pair.me, player_name: pair.mine.nickname, playerAvatar: pair.mine.avatar || '0', tag };
}

function friendAdd(call) {
  const pair = pairOf(call);
  if (pair.refused) return pair.refused;
  const { me, target, other } = pair;
  if (blockedEitherWay(me, target)) return refuse(call, 403, 'txtYouCanNotAddPlayer_URBlacklisted');
  const answer = (tag) => ({ success: 'ok', tag, player_receiver: target, friendName: other.nickname, friendAvatar: other.avatar || '0' });
  const row = pairRow(me, target);
  if (row && row.accepted) return { status: 200, body: { ResponseToSender: answer('accepted') } };
  if (row && row.sender === me) return { status: 200, body: { ResponseToSender: answer('sentfr_toplayer') } };
  if (row) {
    // The other asked first: the two are friends now.
    store.prepare('UPDATE friend_requests SET accepted = 1 WHERE sender = ? AND receiver = ?').run(target, me);
    return { status: 200, body: { ResponseToSender: answer('accepted'), ResponseToReceiver: pushFor(pair, 'accepted') }, relay: { action: 'addfriend', to: target } };
  }
  const open = store.prepare('SELECT COUNT(*) AS n FROM friend_requests WHERE sender = ? AND accepted = 0').get(me).n;
  const friends = store.prepare('SELECT COUNT(*) AS n FROM friend_requests WHERE (sender = ? OR receiver = ?) AND accepted = 1').get(me, me).n;
  if (open >= OPEN_REQUEST_LIMIT || friends >= LIST_LIMIT) return refuse(call, 403, 'txtInvalidRequest');
  store.prepare('INSERT INTO friend_requests (sender, receiver, accepted, created) VALUES (?, ?, 0, ?)').run(me, target, shared.now());
  return { status: 200, body: { ResponseToSender: answer('sentfr_toplayer'), ResponseToReceiver: pushFor(pair, 'receivedfr_fromrequestee') }, relay: { action: 'addfriend', to: target } };
}

// Only the receiver of an open request accepts it; anything else answers "ko" and changes nothing.
function friendAccept(call) {
  const pair = pairOf(call);
  if (pair.refused) return pair.refused;
  const { me, target, other } = pair;
  const row = pairRow(me, target);
  const answer = { success: 'ok', player_receiver: target, friendName: other.nickname, friendAvatar: other.avatar || '0' };
  if (row && row.accepted) return { status: 200, body: { ResponseToSender: answer } };
  if (!row || row.sender !== target || blockedEitherWay(me, target)) return { status: 200, body: { ResponseToSender: { success: 'ko', player_receiver: target } } };
  const friends = store.prepare('SELECT COUNT(*) AS n FROM friend_requests WHERE (sender = ? OR receiver = ?) AND accepted = 1').get(me, me).n;
  if (friends >= LIST_LIMIT) return refuse(call, 403, 'txtInvalidRequest');
  store.prepare('UPDATE friend_requests SET accepted = 1 WHERE sender = ? AND receiver = ?').run(target, me);
  return { status: 200, body: { ResponseToSender: answer, ResponseToReceiver: pushFor(pair, 'accept_friend_request') }, relay: { action: 'addfriend', to: target } };
}

// Declines a received request, removes a friendship or cancels a sent request: whichever joins
// the two. The other player hears "cancel_friend_request" for a withdrawn request of mine and
// "decline_friend_request" otherwise. Nothing to delete answers "ok" and pushes nothing.
function friendDelete(call) {
  const pair = pairOf(call);
  if (pair.refused) return pair.refused;
  const { me, target } = pair;
  const row = pairRow(me, target);
  const answer = { success: 'ok', player_receiver: target };
  if (!row) return { status: 200, body: { ResponseToSender: answer } };
  dropPair(me, target);
  const tag = !row.accepted && row.sender === me ? 'cancel_friend_request' : 'decline_friend_request';
  return { status: 200, body: { ResponseToSender: answer, ResponseToReceiver: pushFor(pair, tag) }, relay: { action: 'addfriend', to: target } };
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

// ---- the invitation by e-mail ----

const INVITES_PER_HOUR = 10;
const HOUR_MS = 60 * 60 * 1000;
const INVITE_NAME_LIMIT = 40;
// The languages the game asks for; the invited friend's name and the inviter's nickname are the
// only texts put into them.
const INVITE_TEXTS = {
  en: {
    subject: '{sender} invites you to play Varnoce',
    body: 'Hello {name},\n\n{sender} invites you to play Buraco in Varnoce. Install the game, open Friends and search for {sender} to play together.\n',
  },
  br: {
    subject: '{sender} convida você para jogar Varnoce',
    body: 'Olá {name},\n\n{sender} convida você para jogar Buraco no Varnoce. Instale o jogo, abra Amigos e procure {sender} para jogarem juntos.\n',
  },
  it: {
    subject: '{sender} ti invita a giocare a Varnoce',
    body: 'Ciao {name},\n\n{sender} ti invita a giocare a Buraco su Varnoce. Installa il gioco, apri Amici e cerca {sender} per giocare insieme.\n',
  },
};

// A name on one line without control characters, cut to a bound.
function mailName(v) {
  return recovery.headerValue(textOnly(v).replace(/[\u0000-\u001f\u007f]/g, ' ')).slice(0, INVITE_NAME_LIMIT).trim();
}

// Only a player bound to the socket invites, at most ten an hour; the mail goes to the outbox
// folder as the recovery mail does. This server sends no mail itself.
function sendEmailInvite(call) {
  const me = call.transport === 'socket' && call.player ? call.player : null;
  const mine = me ? account(me) : null;
  if (!mine) return refuse(call, 403, 'txtInvalidRequest');
  const f = call.fields || {};
  const email = textOnly(f.friendEmail).trim();
  const name = mailName(f.name);
  const language = textOnly(f.language);
  if (!Object.prototype.hasOwnProperty.call(INVITE_TEXTS, language)) return refuse(call, 400, 'txtInvalidRequest');
  if (!rules.isEmail(email) || /[\r\n]/.test(email)) return refuse(call, 400, 'txtInvalidEmailFormat');
  if (name.length === 0) return refuse(call, 400, 'txtAllFieldsMustBeFilled');
  const now = shared.now();
  store.prepare('DELETE FROM email_invites WHERE created <= ?').run(now - HOUR_MS);
  if (store.prepare('SELECT COUNT(*) AS n FROM email_invites WHERE sender = ?').get(me).n >= INVITES_PER_HOUR) return refuse(call, 429, 'txtInviteNotSent');
  const t = INVITE_TEXTS[language];
  const sender = mailName(mine.nickname);
  try {
    recovery.writePlainMail(accountsModule.outboxFolder(), {
      to: email, language, now,
      subject: t.subject.replace('{sender}', sender),
      body: t.body.replace('{name}', name).split('{sender}').join(sender),
    });
  } catch (err) {
    return refuse(call, 500, 'txtSomethingWentWrong:');
  }
  store.prepare('INSERT INTO email_invites (sender, created) VALUES (?, ?)').run(me, now);
  return { status: 200, body: { success: 'ok' } };
}

// Whether the blocker has blocked that player: the lobby's seat rules ask.
state.blocked = (blocker, blocked) => !!store.prepare('SELECT 1 FROM blacklist WHERE blocker = ? AND blocked = ?').get(String(blocker), String(blocked));

state.playerLists = (player) => ({ friendsList: friendsList(player), blacklist: blacklistOf(player), blacklistedMe: blacklistedMe(player) });

module.exports = {
  name: '11-friends',
  routes: [
    { method: 'GET', path: 'players/blacklist/add', handle: add },
    { method: 'GET', path: 'players/blacklist/delete', handle: remove },
    { method: 'GET', path: 'players/friends/list.json', handle: list },
    { method: 'GET', path: 'players/search', handle: search },
    { method: 'GET', path: 'players/friends/add', handle: friendAdd },
    { method: 'GET', path: 'players/friends/accept', handle: friendAccept },
    { method: 'GET', path: 'players/friends/delete', handle: friendDelete },
    { method: 'POST', path: 'users/SendEmailInvite', handle: sendEmailInvite },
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
    store.prepare('DELETE FROM email_invites').run();
  },
};
