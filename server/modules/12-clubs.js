'use strict';
// Clubs: the clubs, their members and ranks, join requests, invitations, deleted ids and the club
// news, all in the store. Every right is decided here from the bound player's stored membership:
// the "rank" a request claims is only compared with it, never believed. A change tells the others
// through the tunnel's relay, whose text, receivers and club this module writes (never the
// sender's), and one news entry that the affected players fetch with "Notifications/get".

const shared = require('../state');
const store = require('../store');
const check = require('../check');
const accountsModule = require('./06-accounts');
const { refusal, text } = require('../values');
const { isEmail } = require('../accounts/rules');

const { state } = shared;

/**
 * Counted in UTF-16 units on the trimmed name, where validName also asks for at least 4.
 */
const NAME_MAX = 24;
const DESCRIPTION_MAX = 500;
// What one player can make the store keep: clubs created a day, pending join requests, a club's
// pending invitations, the news entries one player sees.
const CREATES_PER_DAY = 5;
/**
 * Both the window in which a player's creations are counted and the age at which those rows are
 * pruned.
 */
const DAY_MS = 24 * 3600 * 1000;
/**
 * Counted over all clubs together. At 20 pending requests the next join answers result "1" and
 * stores nothing.
 */
const REQUESTS_PER_PLAYER = 20;
const INVITES_PER_CLUB = 100;
/**
 * Bounds what news() keeps for a player and what newsGet returns, so one fetch with no starting id
 * can carry everything kept for that player.
 */
const NEWS_PER_PLAYER = 500;
const LIST_LIMIT = 2000;
const SEED_LIMIT = 10000;
/**
 * Numbers 0 to 15 pass validIcon; "-1" is let through apart from this count.
 */
const ICONS = 16;
/**
 * Looked for anywhere inside the name after lowering its case and taking out its spaces, so "Ad
 * Min Club" is refused for "admin". Entries must therefore be lower case and hold no space, or
 * they would match nothing.
 */
const RESERVED_WORDS = ['admin', 'test', 'tester', 'system', 'tablelist', '<color='];
/**
 * Used as a set of single characters: one of them anywhere in a name refuses it.
 */
const UNSAFE = '"<>#%{}|^~[]`\\/&:;?=';
// A "deltaTime" below this is in seconds; from it on, in milliseconds.
const SECONDS_BOUND = 1e11;

// The news kinds.
const NEWS = { joined: 0, promoted: 1, demoted: 2, leaderChanged: 3, left: 4, kicked: 5, deleted: 6, leaderMessage: 7, modified: 8, requested: 9, invited: 10, refresh: 11 };

// The keys carry rules the code leans on. A player is the primary key of club_members, so it is in
// one club at most and an INSERT OR REPLACE moves it. name_key holds the lower-case name, which
// makes names unique in any case. club_deleted outlives the club, so its id is not handed out
// again. A news text is stored once in club_news, with one club_news_to row for each player who
// sees it.
store.schema('12-clubs', [
  `CREATE TABLE clubs (
     id TEXT PRIMARY KEY,
     name TEXT NOT NULL,
     name_key TEXT NOT NULL UNIQUE,
     type TEXT NOT NULL,
     description TEXT NOT NULL,
     requisite TEXT NOT NULL,
     icon TEXT NOT NULL,
     leader TEXT NOT NULL,
     level INTEGER NOT NULL DEFAULT 0,
     points INTEGER NOT NULL DEFAULT 0,
     bonus INTEGER NOT NULL DEFAULT 0,
     rule TEXT NOT NULL,
     won1 INTEGER NOT NULL DEFAULT 0,
     won2 INTEGER NOT NULL DEFAULT 0,
     creator TEXT NOT NULL,
     created INTEGER NOT NULL,
     modified INTEGER NOT NULL
   );
   CREATE INDEX clubs_modified ON clubs (modified);
   CREATE TABLE club_members (
     player TEXT PRIMARY KEY,
     club TEXT NOT NULL,
     rank TEXT NOT NULL,
     points INTEGER NOT NULL DEFAULT 0,
     leveled_up INTEGER NOT NULL DEFAULT 0,
     sm TEXT NOT NULL DEFAULT '0,0,0',
     joined INTEGER NOT NULL
   );
   CREATE INDEX club_members_club ON club_members (club);
   CREATE TABLE club_requests (
     club TEXT NOT NULL,
     player TEXT NOT NULL,
     created INTEGER NOT NULL,
     PRIMARY KEY (club, player)
   );
   CREATE INDEX club_requests_player ON club_requests (player);
   CREATE TABLE club_invites (
     club TEXT NOT NULL,
     player TEXT NOT NULL,
     created INTEGER NOT NULL,
     PRIMARY KEY (club, player)
   );
   CREATE INDEX club_invites_player ON club_invites (player);
   CREATE TABLE club_deleted (id TEXT PRIMARY KEY, deleted INTEGER NOT NULL);
   CREATE TABLE club_creations (creator TEXT NOT NULL, created INTEGER NOT NULL);
   CREATE INDEX club_creations_creator ON club_creations (creator, created);
   CREATE TABLE club_announced (club TEXT NOT NULL, idx INTEGER NOT NULL, value TEXT NOT NULL, PRIMARY KEY (club, idx, value));
   CREATE TABLE club_news (
     id INTEGER PRIMARY KEY AUTOINCREMENT,
     message TEXT NOT NULL,
     type INTEGER NOT NULL,
     time INTEGER NOT NULL
   );
   CREATE TABLE club_news_to (
     news INTEGER NOT NULL,
     player TEXT NOT NULL,
     PRIMARY KEY (player, news)
   );
   CREATE INDEX club_news_to_news ON club_news_to (news);`,
]);

// ---- levels: the points for the next level and the games each objective asks, by level ----

function levelPoints(level) {
  // Thresholds are running totals, since a level-up does not reset the points: level 0 ends at 50
  // points, level 1 at 150. Past the table the formula carries on from 2500: level 5 gives 2500 *
  // 2 = 5000, level 6 gives 7500.
  const table = [50, 150, 400, 1000, 2500];
  return level < table.length ? table[level] : 2500 * (level - 3);
}

/**
 * Level 0 asks 10 games, level 3 asks 40. The result is a multiple of ten, so an objective's value
 * cannot be mistaken for the "2" that globalMessage reads as the level.
 */
function objectiveTarget(level) {
  return 10 * (level + 1);
}

// ---- reading ----

function account(id) {
  return accountsModule.accounts().byId(id);
}

/**
 * An id without an account gives an empty name instead of failing, so lists can still be built
 * when an account is gone.
 */
function nameOf(id) {
  const a = account(id);
  return a ? text(a.nickname) : '';
}

/**
 * "0" stands for no picture, whether the account is missing or has no avatar.
 */
function avatarOf(id) {
  const a = account(id);
  return a ? text(a.avatar || '0') : '0';
}

/**
 * Gives nothing for an unknown id; callers must test the result before they read from it.
 */
function clubRow(id) {
  return store.prepare('SELECT * FROM clubs WHERE id = ?').get(String(id));
}

function memberRow(player) {
  return store.prepare('SELECT * FROM club_members WHERE player = ?').get(String(player));
}

/**
 * Oldest member first. The player id breaks ties between members who joined in the same
 * millisecond, so the order stays the same between calls.
 */
function membersOf(club) {
  return store.prepare('SELECT * FROM club_members WHERE club = ? ORDER BY joined, player').all(String(club));
}

/**
 * A snapshot of the moment. Callers that remove someone take it before the removal when the
 * removed player must hear of it too.
 */
function memberIds(club) {
  return membersOf(club).map((m) => m.player);
}

function countOf(club) {
  return store.prepare('SELECT COUNT(*) AS n FROM club_members WHERE club = ?').get(String(club)).n;
}

// The member limit of a level, as the game shows it.
function maxPlayers(level) {
  // Levels 0 to 3 read the list; from level 4 on the index finds nothing and the limit is 80.
  return [10, 20, 40, 55][level] ?? 80;
}

// The club as the game reads it: 15 texts.
function record(c) {
  // The positions are a contract: announce and clubInfoOf pick values by index, so a text put in
  // the middle would shift theirs. At level 0 with 3 two-seat wins, index 12 is "50" and index 13
  // is "3|10".
  return [
    c.id, c.name, c.type, c.description, c.requisite, c.icon, c.leader, String(countOf(c.id)), String(c.level), String(c.points),
    String(c.bonus), c.rule, String(levelPoints(c.level)), `${c.won1}|${objectiveTarget(c.level)}`, `${c.won2}|${objectiveTarget(c.level)}`,
  ];
}

/**
 * Oldest request first, with the name and avatar read from the account now, not from the time of
 * the request.
 */
function requestsOf(club) {
  return store.prepare('SELECT player FROM club_requests WHERE club = ? ORDER BY created LIMIT ?').all(club, LIST_LIMIT)
    .map((r) => ({ playerId: r.player, playerName: nameOf(r.player), avatarURL: avatarOf(r.player) }));
}

/**
 * The join on clubs drops an invitation whose club no longer exists and gives the club's present
 * name.
 */
function invitesToPlayer(player) {
  return store.prepare('SELECT i.club, c.name FROM club_invites i JOIN clubs c ON c.id = i.club WHERE i.player = ? ORDER BY i.created LIMIT ?').all(player, LIST_LIMIT)
    .map((r) => ({ clubId: r.club, clubName: r.name }));
}

function invitedBy(club) {
  return store.prepare('SELECT player FROM club_invites WHERE club = ? ORDER BY created LIMIT ?').all(club, LIST_LIMIT).map((r) => r.player);
}

// The own club's block, with the member keys of the login ("login") or of clubs/getClub.
function ownBlock(player, keys) {
  // A player without a club still gets the whole shape: empty lists, "0,0,0" for sm, and the
  // invitations it received, which do not depend on membership.
  const m = memberRow(player);
  const c = m ? clubRow(m.club) : null;
  const out = { c: [], p: {} };
  if (c) {
    out.c.push(record(c));
    out.p[c.id] = membersOf(c.id).map((r) => (keys === 'login'
      ? { player_id: r.player, player_rank: r.rank, m_points: String(r.points), player_name: nameOf(r.player), avatar_url: avatarOf(r.player), club_leveled_up: r.leveled_up ? '1' : '0' }
      : { playerId: r.player, rank: r.rank, m_points: String(r.points), playerName: nameOf(r.player), avatarURL: avatarOf(r.player), clublvlUp: r.leveled_up ? '1' : '0' }));
  }
  // Ranks "0" and "1" see the join requests and sent invitations; for a plain member both lists
  // stay empty, though the keys are there.
  const officer = m && (m.rank === '0' || m.rank === '1');
  out.requestsToJoinMyClub = c && officer ? requestsOf(c.id) : [];
  out.clubInvitesToPlayer = invitesToPlayer(player);
  const sent = c && officer ? invitedBy(c.id) : [];
  out.LeaderSentRequests = sent.map((id) => ({ player_id: id, player_name: nameOf(id), avatar_url: avatarOf(id) }));
  out.sm = m && c ? m.sm : '0,0,0';
  return out;
}

// ---- answers ----

function refuse(call, key, why) {
  // The plain reason in "why" goes to the log and the recorded event; the caller is answered with
  // "key" and does not see the reason.
  check.logRefusal(`${call.path} from ${JSON.stringify(call.player || null)} over ${call.transport} refused: ${why}`);
  shared.record({ name: 'club refused', transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify({ path: call.path, key, why }), ack: null });
  return refusal(call.path, 403, key, call.segments.slice(0, 2).join('/'));
}

/**
 * "utc" comes after the spread, so it replaces a value of that name in the body. It is the
 * server's clock in milliseconds, as text.
 */
function ok(body) {
  return { status: 200, body: { ...body, utc: String(shared.now()) } };
}

// The player the call acts for: the bound player of the socket that sent it, only when the
// request's "playerId" names that player (when the row names one).
function actorOf(call, named) {
  // Calls that did not come over a socket, or whose socket has no player bound, act for nobody,
  // whatever ids they carry.
  if (call.transport !== 'socket' || !call.player) return null;
  // With no name given this check is skipped and the bound player is used. officer() depends on
  // that, because "playerId" in its requests is the player acted upon, not the one acting.
  if (named !== undefined && !accountsModule.actsFor(call, named)) return null;
  return call.player;
}

// The relay the tunnel sends after the route succeeded: the kind and arguments joined by ",",
// to each listed player's sockets.
function withRelay(out, kind, args, to) {
  // Empty ids are dropped and repeated ones merged, so a player listed twice gets the line once.
  // The relay is set on the answer object itself, which is also returned so that a route can
  // return it in one step.
  out.relay = { text: [kind, ...args].join(','), to: [...new Set(to.filter(Boolean).map(String))] };
  return out;
}

// One news entry about a change, visible to the listed players.
function news(type, subject, club, flag, to, extra = []) {
  // Takes a club row or a club id. After a deletion the row must be passed, as an id would find
  // nothing and the entry would lose the club's name.
  const c = typeof club === 'object' ? club : clubRow(club);
  // Fixed order: subject id, club id, club name, flag, any extras, then the subject's name and
  // avatar. They are written out now, so a later change of name does not alter old entries.
  // Without a subject the texts are empty and the avatar is "0".
  const message = JSON.stringify([subject || '', c ? c.id : String(club), c ? c.name : '', flag, ...extra, subject ? nameOf(subject) : '', subject ? avatarOf(subject) : '0']);
  const id = store.prepare('INSERT INTO club_news (message, type, time) VALUES (?, ?, ?)').run(message, type, shared.now()).lastInsertRowid;
  for (const p of new Set(to.filter(Boolean).map(String))) {
    store.prepare('INSERT OR IGNORE INTO club_news_to (news, player) VALUES (?, ?)').run(id, p);
    // A player sees its newest entries only.
    const old = store.prepare('SELECT news FROM club_news_to WHERE player = ? ORDER BY news DESC LIMIT -1 OFFSET ?').all(p, NEWS_PER_PLAYER).map((r) => r.news);
    // LIMIT -1 means no limit in SQLite, so the query skips the newest 500 and returns the rest.
    // With 501 entries that is just the oldest one.
    unsee(p, old);
  }
  return id;
}

// The player no longer sees those entries; an entry no one sees goes.
function unsee(player, ids) {
  // The player's link goes first; the check after it then sees other viewers only. The other way
  // round, the player's own link would keep the text alive.
  for (const n of ids) {
    store.prepare('DELETE FROM club_news_to WHERE player = ? AND news = ?').run(player, n);
    if (!store.prepare('SELECT 1 FROM club_news_to WHERE news = ? LIMIT 1').get(n)) store.prepare('DELETE FROM club_news WHERE id = ?').run(n);
  }
}

/**
 * getClubs picks clubs by this time, so a change to a club or its members that does not move it
 * would not reach clients that ask for changes since their last fetch.
 */
function touch(clubId) {
  store.prepare('UPDATE clubs SET modified = ? WHERE id = ?').run(shared.now(), clubId);
}

// The player's sockets leave the club's channel, without a notice to anyone.
function leaveChannel(player, clubId, later) {
  // The sockets are looked up when the queued function runs, not when it is queued, so the sockets
  // the player has by then are the ones that leave. The channel is the club id followed by "c".
  later(() => {
    for (const e of shared.socketsOfPlayer(player)) e.socket.leave(`${clubId}c`);
  });
}

/**
 * Does not look at the rank. Callers must keep a leader from getting here, or the club would be
 * left with no member of rank "0".
 */
function removeMember(player, clubId, later) {
  store.prepare('DELETE FROM club_members WHERE player = ?').run(player);
  leaveChannel(player, clubId, later);
  touch(clubId);
}

// A join: the player leaves any other club it is in (a leader cannot), its requests and invitations go.
function addMember(player, clubId, rank, later) {
  // Callers have already turned away a leader of another club and checked the room, type and
  // requisite that apply; nothing here checks them again.
  const old = memberRow(player);
  if (old && old.club !== clubId) {
    removeMember(player, old.club, later);
    // The old club's members are read after the removal, so the player is added by hand to see the
    // entry as well.
    news(NEWS.left, player, old.club, '0', [...memberIds(old.club), player]);
  }
  // Requests to every club go, since the player now has one; of the invitations just the one from
  // this club goes, and those from other clubs stay open.
  store.prepare('DELETE FROM club_requests WHERE player = ?').run(player);
  store.prepare('DELETE FROM club_invites WHERE player = ? AND club = ?').run(player, clubId);
  // A new membership starts from zero: points, the level-up flag and pending announcements are not
  // carried over from a former club.
  store.prepare('INSERT OR REPLACE INTO club_members (player, club, rank, points, leveled_up, sm, joined) VALUES (?, ?, ?, 0, 0, ?, ?)')
    .run(player, clubId, rank, '0,0,0', shared.now());
  touch(clubId);
}

// ---- club names and form values ----

function validName(name) {
  // Expects a name already trimmed. The checks return at the first failure, and the caller gives
  // the same refusal for each.
  if (name.length < 4 || name.length > NAME_MAX) return false;
  // Blanks do not count toward the minimum: "a b c" is 5 long but has 3 visible characters and is
  // refused.
  if ([...name].filter((ch) => !/\s/u.test(ch)).length <= 3) return false;
  if (/\p{Script=Arabic}/u.test(name)) return false;
  if (isEmail(name)) return false;
  const squeezed = name.replace(/ /g, '').toLowerCase();
  if (RESERVED_WORDS.some((w) => squeezed.includes(w))) return false;
  if ([...name].some((ch) => UNSAFE.includes(ch))) return false;
  // A control character would break the lines it is shown on.
  return !/[\p{Cc}\p{Cf}]/u.test(name);
}

/**
 * join() gives them their meaning: "0" lets a player in at once, "1" stores a request for the
 * leader, "2" turns the player away, which leaves an invitation as the way in.
 */
const TYPES = ['0', '1', '2'];
/**
 * The rule picks the statistics a requisite is measured with: "0" reads the QAR_ counters, "1" the
 * ITA_ ones.
 */
const RULES = ['0', '1'];

/**
 * The pattern allows one or two digits without a leading zero and the comparison sets the bound:
 * "15" passes, "16" and "05" do not.
 */
function validIcon(v) {
  if (v === '-1') return true;
  return /^(0|[1-9][0-9]?)$/.test(v) && Number(v) < ICONS;
}

/**
 * From 0 to 9999999 without leading zeros. That leaves "0" as the one spelling of "no requisite",
 * which join and answerInvite compare as text.
 */
function validRequisite(v) {
  return /^(0|[1-9][0-9]{0,6})$/.test(v);
}

// The form's options: type, icon and requisite (and the rule on create).
function formFault(f, withRule) {
  // Returns a short reason for the first value that fails, or null when the form is good. A
  // missing type, icon or requisite fails its own check.
  if (!TYPES.includes(f.type)) return 'type';
  if (!validIcon(f.icon)) return 'icon';
  if (!validRequisite(f.requisite)) return 'requisite';
  if (withRule && !RULES.includes(f.rule)) return 'rule';
  if (f.description.length > DESCRIPTION_MAX) return 'description too long';
  return null;
}

/**
 * A field the request left out stays absent here, which matters where the code asks whether "rank"
 * or "cancel" is present at all.
 */
function fieldsOf(call) {
  const f = {};
  for (const [k, v] of Object.entries(call.fields || {})) f[k] = text(v);
  return f;
}

// One level of \" undone, as the game escapes the quotes of a new club's description.
function unescapeQuotes(s) {
  // On create this runs before the length check, so the 500 characters are counted on the text
  // that will be stored.
  return s.replace(/\\"/g, '"');
}

// The player's points under a rule, as the seats show them.
function playerPoints(player, rule) {
  // Victories plus club bonus, less losses and games left: 30 + 5 - 12 - 3 = 20. The result can be
  // below zero, and a player with no account or statistics has 0.
  const a = account(player);
  const stats = (a && a.statistics) || {};
  // A counter that is missing or not a whole number counts as 0, so one bad value does not turn
  // the whole sum into NaN.
  const n = (k) => (Number.isInteger(Number(stats[k])) ? Number(stats[k]) : 0);
  const pre = rule === '0' ? 'QAR_' : 'ITA_';
  return n(`${pre}victories`) + n(`${pre}ClubBonusPoints`) - n(`${pre}loses`) - n(`${pre}gamesLeft`);
}

/**
 * The last id handed out since the start or the last reset. It keeps the search moving forward
 * when a candidate is turned down.
 */
let nextId = 0;
function newClubId() {
  for (;;) {
    // Takes the higher of the last id plus one and the largest stored id plus one. With clubs up
    // to "41" the first try is 42; if 42 was deleted earlier, the next round tries 43. Ids that do
    // not start with a digit are left out, and an empty table counts as 0.
    nextId = Math.max(nextId + 1, Number((store.prepare("SELECT MAX(CAST(id AS INTEGER)) AS m FROM clubs WHERE id GLOB '[0-9]*'").get() || {}).m || 0) + 1);
    const id = String(nextId);
    if (!clubRow(id) && !store.prepare('SELECT 1 FROM club_deleted WHERE id = ?').get(id)) return id;
  }
}

// ---- routes ----

function getClubs(call) {
  const f = fieldsOf(call);
  let since = Number(f.deltaTime.trim());
  // A time that cannot be read or is negative becomes 0, which lists clubs from the beginning up
  // to the list limit.
  if (!Number.isFinite(since) || since < 0) since = 0;
  // 1700000000 is below the bound and becomes 1700000000000; a value already in milliseconds is
  // far above it and stays.
  if (since < SECONDS_BOUND) since *= 1000;
  const search = f.search;
  let rows;
  if (search !== '' && search !== '-1') {
    // name_key is in lower case, so the search text must be too. The backslashes make "%" and "_"
    // in the text match themselves, and the closing "%" makes it a search by beginning.
    const pattern = `${search.toLowerCase().replace(/[\\%_]/g, (ch) => `\\${ch}`)}%`;
    // A search finds every club the text starts, however long unchanged (a new device's store
    // holds none of them); the clubs changed since the delta come along too, since the reply's
    // time becomes the client's next delta.
    rows = store.prepare("SELECT * FROM clubs WHERE name_key LIKE ? ESCAPE '\\' OR modified >= ? ORDER BY name_key LIMIT ?").all(pattern, Math.floor(since), LIST_LIMIT);
  } else {
    // The comparison includes the given millisecond: a club changed in the same millisecond as the
    // last reply is sent twice rather than missed.
    rows = store.prepare('SELECT * FROM clubs WHERE modified >= ? ORDER BY modified LIMIT ?').all(Math.floor(since), LIST_LIMIT);
  }
  // Clubs that are gone have no row to send, so their ids are reported apart, over the same span
  // of time.
  const dc = store.prepare('SELECT id FROM club_deleted WHERE deleted >= ? ORDER BY deleted LIMIT ?').all(Math.floor(since), LIST_LIMIT).map((r) => r.id);
  return ok({ c: rows.map(record), dc });
}

function getClub(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  // "-1" asks for the caller's own club and needs the bound player, as that block holds
  // invitations and, for officers, requests. A lookup by id is open to any caller and carries the
  // record and members alone.
  if (f.clubId === '-1') {
    if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
    return ok(ownBlock(me, 'getClub'));
  }
  const c = clubRow(f.clubId);
  // An unknown club is answered with empty lists, not a refusal.
  const out = { c: [], p: {} };
  if (c) {
    out.c.push(record(c));
    out.p[c.id] = membersOf(c.id).map((r) => ({ playerId: r.player, rank: r.rank, m_points: String(r.points), playerName: nameOf(r.player), avatarURL: avatarOf(r.player), clublvlUp: '0' }));
  }
  return ok(out);
}

function create(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  // A member must leave its club first. This also keeps a leader from walking away from a club by
  // founding another.
  if (memberRow(me)) return refuse(call, 'txtYouAreAlreadyInAClub', 'already in a club');
  const name = f.clubName.trim();
  if (!validName(name)) return refuse(call, 'txtClubNameIsNotValid', 'name');
  // Compared in lower case, so "Blue Team" and "blue team" are one name. The check gives the
  // caller a clear answer; the unique column would otherwise make the insert fail.
  if (store.prepare('SELECT 1 FROM clubs WHERE name_key = ?').get(name.toLowerCase())) return refuse(call, 'txtClubNameAlreadyTaken', 'name taken');
  const form = { ...f, description: unescapeQuotes(f.description) };
  const fault = formFault(form, true);
  if (fault) return refuse(call, 'txtInvalidRequest', fault);
  // Counted from the log of creations and not from the clubs, so deleting a club does not give its
  // place back within the day.
  const made = store.prepare('SELECT COUNT(*) AS n FROM club_creations WHERE creator = ? AND created > ?').get(me, shared.now() - DAY_MS).n;
  if (made >= CREATES_PER_DAY) return refuse(call, 'txtTooManyClubsCreated', 'creations a day');
  const id = newClubId();
  const now = shared.now();
  store.prepare(`INSERT INTO clubs (id, name, name_key, type, description, requisite, icon, leader, rule, creator, created, modified)
    VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)`).run(id, name, name.toLowerCase(), form.type, form.description, form.requisite, form.icon, me, form.rule, me, now, now);
  store.prepare('INSERT INTO club_creations (creator, created) VALUES (?, ?)').run(me, now);
  // Prunes for all players, not just this one. Rows this old no longer enter the count above.
  store.prepare('DELETE FROM club_creations WHERE created <= ?').run(now - DAY_MS);
  // The founder gets rank "0", matching the leader column written above. The two must name the
  // same player, since rights are read from the rank and the club's record from the column.
  addMember(me, id, '0', call.later || (() => {}));
  return ok({ success: 'ok', clubId: id });
}

// The bound player's own membership for a leader's or officer's row: null with the refusal.
function officer(call, f, ranks) {
  // No name is passed, because "playerId" in these requests may be the player to kick, invite or
  // answer.
  const me = actorOf(call);
  if (!me) return { fail: refuse(call, 'txtInvalidRequest', 'no bound player') };
  const m = memberRow(me);
  if (!m || m.club !== f.clubId) return { fail: refuse(call, 'txtInvalidRequest', 'not a member of the club') };
  // A request may leave the rank out; one that states it must state the stored one, so a client
  // with an outdated view is refused.
  if ('rank' in f && f.rank !== m.rank) return { fail: refuse(call, 'txtInvalidRequest', 'claimed rank') };
  if (!ranks.includes(m.rank)) return { fail: refuse(call, 'txtInvalidRequest', 'rank') };
  // Callers test "fail" before using the rest. The club row is the one read here, before any
  // change the caller makes.
  return { me, m, club: clubRow(f.clubId) };
}

function modify(call) {
  const f = fieldsOf(call);
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  // The rule is not asked for, since the update below leaves it and the name as they were set on
  // create.
  const fault = formFault(f, false);
  if (fault) return refuse(call, 'txtInvalidRequest', fault);
  store.prepare('UPDATE clubs SET description = ?, type = ?, icon = ?, requisite = ?, modified = ? WHERE id = ?')
    .run(f.description, f.type, f.icon, f.requisite, shared.now(), f.clubId);
  const members = memberIds(f.clubId);
  // No subject is given because the change concerns the club and not a player.
  news(NEWS.modified, '', o.club, '0', members);
  return withRelay(ok({ success: 'ok' }), 'InformationChanged', [f.clubId, f.description, f.type, f.icon, f.requisite], members);
}

/**
 * The member list is read before the rows go and handed back, because afterwards nothing tells who
 * should hear of the deletion.
 */
function dropClub(club, later) {
  const members = memberIds(club.id);
  for (const p of members) leaveChannel(p, club.id, later);
  store.prepare('DELETE FROM club_members WHERE club = ?').run(club.id);
  store.prepare('DELETE FROM club_requests WHERE club = ?').run(club.id);
  store.prepare('DELETE FROM club_invites WHERE club = ?').run(club.id);
  store.prepare('DELETE FROM club_announced WHERE club = ?').run(club.id);
  store.prepare('DELETE FROM club_icons WHERE club = ?').run(club.id);
  store.prepare('DELETE FROM clubs WHERE id = ?').run(club.id);
  // This mark does two things: newClubId passes over the id, and getClubs reports it to clients
  // that may still hold the club.
  store.prepare('INSERT OR REPLACE INTO club_deleted (id, deleted) VALUES (?, ?)').run(club.id, shared.now());
  return members;
}

// ---- the club's own icon: a photo its leader uploaded ----

const photo = require('../accounts/photo');

store.schema('12-clubs-icons', ['CREATE TABLE club_icons (club TEXT PRIMARY KEY, jpeg BLOB NOT NULL, changed INTEGER NOT NULL)']);

// Only the leader of the named club, and only a JPEG within 2 MB and 2048 px a side; one icon a club.
function setImage(call) {
  const f = fieldsOf(call);
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  const upload = photo.checkUpload(call.fields && call.fields.base64Image);
  if (upload.error) {
    // Written out here because refuse() answers 403 and this case answers 400. The record holds
    // the path and the reason, not the uploaded data.
    shared.record({ name: 'club refused', transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify({ path: call.path, why: upload.error }), ack: null });
    return refusal(call.path, 400, 'txtFailedToUploadClubIcon', call.segments.slice(0, 2).join('/'));
  }
  // The club is the table's primary key, so a second upload overwrites the first picture and its
  // time.
  store.prepare('INSERT INTO club_icons (club, jpeg, changed) VALUES (?, ?, ?) ON CONFLICT(club) DO UPDATE SET jpeg = excluded.jpeg, changed = excluded.changed')
    .run(o.club.id, upload.bytes, shared.now());
  return { status: 200, body: { success: 'ok' } };
}

// The icon's bytes (the tunnel carries them as {"imageBase64"}); a club without one has none.
function getImage(call) {
  // Needs the path "clubs/getImage/{club}" exactly. A shorter or longer path ends in the same 404
  // as a club without an icon.
  const row = call.segments.length === 3 ? store.prepare('SELECT jpeg FROM club_icons WHERE club = ?').get(call.segments[2]) : null;
  if (!row) return refusal(call.path, 404, 'txtInvalidRequest', call.segments.slice(0, 2).join('/'));
  return { status: 200, body: Buffer.from(row.jpeg), type: 'image/jpeg' };
}

function remove(call) {
  const f = fieldsOf(call);
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  // o.club was read before the deletion, so the news entry and the relay below can still name the
  // club.
  const members = dropClub(o.club, call.later);
  news(NEWS.deleted, o.me, o.club, '0', members);
  return withRelay(ok({ success: 'ok' }), 'Deleted', [o.club.id], members);
}

function requests(call) {
  const f = fieldsOf(call);
  switch (f.oType) {
    case '0': return join(call, f);
    // The presence of a "cancel" field decides, not its value: with it the leader withdraws an
    // invitation, without it the leader answers a join request.
    case '1': return 'cancel' in f ? cancelInvite(call, f) : answerRequest(call, f);
    case '2': return answerInvite(call, f);
    case '3': return invite(call, f);
    default: return refuse(call, 'txtInvalidRequest', 'oType');
  }
}

/**
 * Results: "0" joined or request stored, "1" already a member or too many requests open, "2"
 * request already pending, "3" club full, "4" club takes no joins, "5" no such club. The refusals
 * are for a caller that is not the bound player, a leader of another club and an unmet requisite.
 */
function join(call, f) {
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  const c = clubRow(f.clubId);
  if (!c) return ok({ result: '5' });
  const mine = memberRow(me);
  if (mine && mine.club === c.id) return ok({ result: '1' });
  if (mine && mine.rank === '0') return refuse(call, 'txtLeaderCannotLeaveClubChooseANewLeaderFirst', 'a leader of another club');
  if (c.type === '2') return ok({ result: '4' });
  // The player needs more than the requisite: with 100 asked, 100 points are refused and 101 pass.
  // "0" skips the test, so a player whose points are below zero can still join.
  if (c.requisite !== '0' && Number(c.requisite) >= playerPoints(me, c.rule)) return refuse(call, 'txtYouMustReachPointsToJoinThisClub', 'requisite');
  if (countOf(c.id) >= maxPlayers(c.level)) return ok({ result: '3' });
  if (c.type === '1') {
    if (store.prepare('SELECT 1 FROM club_requests WHERE club = ? AND player = ?').get(c.id, me)) return ok({ result: '2' });
    if (store.prepare('SELECT COUNT(*) AS n FROM club_requests WHERE player = ?').get(me).n >= REQUESTS_PER_PLAYER) return ok({ result: '1' });
    store.prepare('INSERT INTO club_requests (club, player, created) VALUES (?, ?, ?)').run(c.id, me, shared.now());
    // The news entry goes to ranks "0" and "1", while the relay line goes to all members.
    const officers = membersOf(c.id).filter((m) => m.rank !== '2').map((m) => m.player);
    news(NEWS.requested, me, c, '0', officers);
    return withRelay(ok({ result: '0' }), 'playerSentJoinReques', [c.id, me, nameOf(me), avatarOf(me)], memberIds(c.id));
  }
  addMember(me, c.id, '2', call.later);
  // Read after the join, so the new member is among those who hear of it.
  const members = memberIds(c.id);
  news(NEWS.joined, me, c, '0', members);
  return withRelay(ok({ result: '0' }), 'playerJoined', [c.id, me, nameOf(me), avatarOf(me)], members);
}

function answerRequest(call, f) {
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  const asker = f.playerId;
  if (!store.prepare('SELECT 1 FROM club_requests WHERE club = ? AND player = ?').get(o.club.id, asker)) return ok({ result: '1' });
  // The values run against the name: "1" declines and "0" accepts. answerInvite reads them the
  // same way.
  if (f.isAccepted === '1') {
    store.prepare('DELETE FROM club_requests WHERE club = ? AND player = ?').run(o.club.id, asker);
    return withRelay(ok({ result: '0' }), 'playerJoinCancelled', [o.club.id, asker], [asker]);
  }
  if (f.isAccepted !== '0') return refuse(call, 'txtInvalidRequest', 'isAccepted');
  // The asker may have become the leader of a club since it asked, and moving it would leave that
  // club without one.
  const theirs = memberRow(asker);
  if (theirs && theirs.rank === '0') return ok({ result: '1' });
  // Checked again here because the club may have filled up since the request. The request stays
  // stored, so the leader can accept it later.
  if (countOf(o.club.id) >= maxPlayers(o.club.level)) return ok({ result: '3' });
  addMember(asker, o.club.id, '2', call.later);
  const members = memberIds(o.club.id);
  // The flag "1" tells a join the leader accepted from one made directly or by invitation, which
  // carries "0".
  news(NEWS.joined, asker, o.club, '1', members);
  return withRelay(ok({ result: '0' }), 'playerJoined', [o.club.id, asker, nameOf(asker), avatarOf(asker)], members);
}

function cancelInvite(call, f) {
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  // The number of deleted rows tells whether an invitation was there; with none the answer is "ko"
  // and nobody is told.
  const gone = store.prepare('DELETE FROM club_invites WHERE club = ? AND player = ?').run(o.club.id, f.playerId).changes;
  if (!gone) return ok({ success: 'ko', result: '1' });
  return withRelay(ok({ success: 'ok', result: '0' }), 'playerJoinCancelled', [o.club.id, f.playerId], [f.playerId]);
}

function answerInvite(call, f) {
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  const invited = store.prepare('SELECT 1 FROM club_invites WHERE club = ? AND player = ?').get(f.clubId, me);
  const c = clubRow(f.clubId);
  // A decline leaves no invitation, whether or not one was still there (its club may be gone).
  if (f.isAccepted === '1') {
    store.prepare('DELETE FROM club_invites WHERE club = ? AND player = ?').run(f.clubId, me);
    // Nothing was withdrawn from a living club, so there is no one to tell.
    if (!c || !invited) return ok({ success: 'ok', result: '0' });
    return withRelay(ok({ success: 'ok', result: '0' }), 'playerJoinCancelled', [c.id, me], memberIds(c.id));
  }
  if (!invited || !c) return ok({ success: 'ok', result: '1' });
  if (f.isAccepted !== '0') return refuse(call, 'txtInvalidRequest', 'isAccepted');
  // The club's type is not looked at: an invitation is the way into a club of type "2". Leadership
  // elsewhere, the requisite and the room still count, as they do in join().
  const mine = memberRow(me);
  if (mine && mine.rank === '0') return refuse(call, 'txtLeaderCannotLeaveClubChooseANewLeaderFirst', 'a leader of another club');
  if (c.requisite !== '0' && Number(c.requisite) >= playerPoints(me, c.rule)) return refuse(call, 'txtYouMustReachPointsToJoinThisClub', 'requisite');
  if (countOf(c.id) >= maxPlayers(c.level)) return refuse(call, 'txtMaxNumOfPlayersReached', 'club full');
  addMember(me, c.id, '2', call.later);
  const members = memberIds(c.id);
  news(NEWS.joined, me, c, '0', members);
  return withRelay(ok({ success: 'ok', result: '0' }), 'playerJoined', [c.id, me, nameOf(me), avatarOf(me)], members);
}

/**
 * Vice leaders may invite too, while answering requests and withdrawing invitations are left to
 * the leader.
 */
function invite(call, f) {
  const o = officer(call, f, ['0', '1']);
  if (o.fail) return o.fail;
  const target = f.playerId;
  if (!account(target) || target === o.me) return refuse(call, 'txtInvalidRequest', 'no such player');
  const theirs = memberRow(target);
  if (theirs && theirs.club === o.club.id) return ok({ success: 'ok', result: '1' });
  // A pending request or an earlier invitation answers "1". Without the second check the insert
  // would break the table's primary key.
  if (store.prepare('SELECT 1 FROM club_requests WHERE club = ? AND player = ?').get(o.club.id, target)) return ok({ success: 'ok', result: '1' });
  if (store.prepare('SELECT 1 FROM club_invites WHERE club = ? AND player = ?').get(o.club.id, target)) return ok({ success: 'ok', result: '1' });
  if (store.prepare('SELECT COUNT(*) AS n FROM club_invites WHERE club = ?').get(o.club.id).n >= INVITES_PER_CLUB) return ok({ success: 'ok', result: '2' });
  store.prepare('INSERT INTO club_invites (club, player, created) VALUES (?, ?, ?)').run(o.club.id, target, shared.now());
  // The entry is for the invited player and the one who invited; other members do not see it.
  news(NEWS.invited, target, o.club, '0', [target, o.me]);
  return withRelay(ok({ success: 'ok', result: '0' }), 'playerInvited', [o.club.id, o.club.name, target], [target]);
}

function invites(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  const m = memberRow(me);
  // Plain members get an empty list of sent invitations but still see those addressed to them.
  const sent = m && m.rank !== '2' ? invitedBy(m.club) : [];
  return ok({ clubInvitesToPlayer: invitesToPlayer(me), LeaderSentRequests: sent.map((id) => ({ playerId: id, playerName: nameOf(id), avatarURL: avatarOf(id) })) });
}

function members(call) {
  const f = fieldsOf(call);
  // Leaving is open to any member, so it branches off before the check that lets the leader alone
  // pass.
  if (f.oType === '0') return leave(call, f);
  const o = officer(call, f, ['0']);
  if (o.fail) return o.fail;
  const target = memberRow(f.playerId);
  // The target must be in the leader's own club and be someone else. That keeps the leader from
  // kicking or demoting itself, which would leave the club without a leader.
  if (!target || target.club !== o.club.id || target.player === o.me) return ok({ result: '1' });
  // Taken before the removal, so a kicked player is still on the list and hears of it.
  const all = memberIds(o.club.id);
  if (f.oType === '1') {
    removeMember(target.player, o.club.id, call.later);
    news(NEWS.kicked, target.player, o.club, '0', all);
    return withRelay(ok({ result: '0' }), 'MemberKicked', [o.club.id, target.player], all);
  }
  if (f.oType === '2' && f.newRank === '0') {
    if (f.leaderId !== o.me) return refuse(call, 'txtInvalidRequest', 'leaderId');
    // These three updates belong together: the old leader becomes a vice leader, the target gets
    // rank "0" and the club's leader column follows. If one were left out, rights and the shown
    // leader would disagree.
    store.prepare("UPDATE club_members SET rank = '1' WHERE player = ?").run(o.me);
    store.prepare("UPDATE club_members SET rank = '0' WHERE player = ?").run(target.player);
    store.prepare('UPDATE clubs SET leader = ? WHERE id = ?').run(target.player, o.club.id);
    touch(o.club.id);
    news(NEWS.leaderChanged, target.player, o.club, '0', all);
    return withRelay(ok({ result: '0' }), 'LeaderChanged', [o.club.id, target.player], all);
  }
  // Two pairs are valid: "2" with rank "1" promotes and "3" with rank "2" demotes. Other mixtures
  // fall through to the refusal.
  if ((f.oType === '2' && f.newRank === '1') || (f.oType === '3' && f.newRank === '2')) {
    if (target.rank === f.newRank) return ok({ result: '1' });
    store.prepare('UPDATE club_members SET rank = ? WHERE player = ?').run(f.newRank, target.player);
    news(f.newRank === '1' ? NEWS.promoted : NEWS.demoted, target.player, o.club, '0', all);
    return withRelay(ok({ result: '0' }), 'MemberRankChanged', [o.club.id, target.player, f.newRank], all);
  }
  return refuse(call, 'txtInvalidRequest', 'oType or newRank');
}

function leave(call, f) {
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  const m = memberRow(me);
  if (!m || m.club !== f.clubId) return ok({ result: '1' });
  if ('rank' in f && f.rank !== m.rank) return refuse(call, 'txtInvalidRequest', 'claimed rank');
  // The leader gets "2" and stays; it has to hand over the lead or delete the club.
  if (m.rank === '0') return ok({ result: '2' });
  // The list still holds the leaver. The news goes to all of it, while the relay below leaves the
  // leaver out.
  const all = memberIds(m.club);
  const club = clubRow(m.club);
  removeMember(me, m.club, call.later);
  news(NEWS.left, me, club, '0', all);
  return withRelay(ok({ result: '0' }), 'MemberLeft', [m.club, me], all.filter((p) => p !== me));
}

function levelup(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  // The club is part of the condition, so a late request that names a former club does not clear
  // the flag of the present one.
  store.prepare('UPDATE club_members SET leveled_up = 0 WHERE player = ? AND club = ?').run(me, f.clubId);
  return ok({ success: 'ok' });
}

// The caller's pending announcement is done: "2" the level, else the objective of that value.
function globalMessage(call) {
  const f = fieldsOf(call);
  const me = actorOf(call);
  if (!me) return refuse(call, 'txtInvalidRequest', 'no bound player');
  const m = memberRow(me);
  if (!m || m.club !== f.clubId) return ok({ success: 'ok' });
  const sm = m.sm.split(',');
  while (sm.length < 3) sm.push('0');
  // With "10,0,1" stored, id "2" leaves "10,0,0" and id "10" leaves "0,0,1". An id that matches
  // nothing changes nothing.
  if (f.id === '2') sm[2] = '0';
  else for (const i of [0, 1]) if (sm[i] === f.id) sm[i] = '0';
  store.prepare('UPDATE club_members SET sm = ? WHERE player = ?').run(sm.slice(0, 3).join(','), me);
  return ok({ success: 'ok' });
}

function newsGet(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  // Entries after this id are sent; ids grow with time, so a client passes the last one it has.
  // Anything but 1 to 18 digits counts as 0 and starts from the oldest kept entry.
  const after = /^\d{1,18}$/.test(f.notifId) ? Number(f.notifId) : 0;
  const rows = store.prepare(`SELECT n.id, n.message, n.type, n.time FROM club_news_to t JOIN club_news n ON n.id = t.news
    WHERE t.player = ? AND n.id > ? ORDER BY n.id LIMIT ?`).all(me, after, NEWS_PER_PLAYER);
  return { status: 200, body: { t: String(shared.now()), c: rows.map((r) => [r.id, r.message, r.type, r.time]) } };
}

function newsDelete(call) {
  const f = fieldsOf(call);
  const me = actorOf(call, f.playerId);
  if (!me) return refuse(call, 'txtInvalidRequest', 'not the bound player');
  // An empty id clears all of the player's entries; otherwise the one whose number matches as text
  // goes, and an unknown number removes nothing. Other players keep their view of the same
  // entries.
  const ids = f.notifId === ''
    ? store.prepare('SELECT news FROM club_news_to WHERE player = ?').all(me).map((r) => r.news)
    : store.prepare('SELECT news FROM club_news_to WHERE player = ? AND CAST(news AS TEXT) = ?').all(me, f.notifId).map((r) => r.news);
  unsee(me, ids);
  return { status: 200, body: { result: '0' } };
}

// ---- points, levels and objectives ----

// A member won a game at a table of that many seats: one point to it and to the club, one game
// to the objective of that size; a reached level or objective is announced to every member.
function addWin(player, seats, later) {
  const m = memberRow(player);
  if (!m) return;
  const c = clubRow(m.club);
  // Two seats count toward the first objective and any other number toward the second.
  const objective = Number(seats) === 2 ? 0 : 1;
  let { level, points, won1, won2 } = c;
  points += 1;
  if (objective === 0) won1 += 1;
  else won2 += 1;
  const sm = ['0', '0', '0'];
  const target = objectiveTarget(level);
  // Tested for equality, so an objective is announced by the one win that reaches it and not by
  // the wins after it.
  if (objective === 0 && won1 === target) sm[0] = String(target);
  if (objective === 1 && won2 === target) sm[1] = String(target);
  let leveled = false;
  // At level 0 the 50th point makes level 1 and sets both objective counts back to 0, while the
  // points stay at 50 and run on to 150. The objectives above were judged by the old level's
  // target, before these resets.
  if (points >= levelPoints(level)) {
    level += 1;
    leveled = true;
    sm[2] = '1';
    won1 = 0;
    won2 = 0;
  }
  store.prepare('UPDATE clubs SET level = ?, points = ?, bonus = bonus + 1, won1 = ?, won2 = ? WHERE id = ?').run(level, points, won1, won2, c.id);
  store.prepare('UPDATE club_members SET points = points + 1 WHERE player = ?').run(player);
  // m was read before the update, hence the added point.
  announce(c.id, sm, leveled, [{ playerId: player, points: String(m.points + 1) }], later);
}

function announce(clubId, sm, leveled, newPlayersPoints, later) {
  // Kept so that clubMarkerAllowed can later tell a real announcement from an invented one.
  // Repeats of the same value are ignored.
  for (const i of [0, 1]) if (sm[i] !== '0') store.prepare('INSERT OR IGNORE INTO club_announced (club, idx, value) VALUES (?, ?, ?)').run(clubId, i, sm[i]);
  if (sm.some((v) => v !== '0')) {
    for (const m of membersOf(clubId)) {
      const old = m.sm.split(',');
      // New values overwrite and zeros keep what a member has not yet confirmed: "10,0,0" stored
      // with "0,0,1" new gives "10,0,1".
      const merged = [0, 1, 2].map((i) => (sm[i] !== '0' ? sm[i] : old[i] || '0'));
      // The flag is set on a level-up and otherwise left as it is; levelup() clears it for each
      // member.
      store.prepare('UPDATE club_members SET sm = ?, leveled_up = CASE WHEN ? THEN 1 ELSE leveled_up END WHERE player = ?').run(merged.join(','), leveled ? 1 : 0, m.player);
    }
  }
  touch(clubId);
  // Read again because the counts changed since the caller loaded its row.
  const c = clubRow(clubId);
  const r = record(c);
  const data = {
    id: c.id, level: r[8], points: r[9], maxPointsToReach: r[12], '1v1Games': r[13], '2v2Games': r[14], newPlayersPoints, sendMsg: sm.join(','),
  };
  // The receivers are settled now, but their sockets are looked up when the push runs.
  const to = memberIds(clubId);
  later(() => {
    for (const p of to) for (const e of shared.socketsOfPlayer(p)) e.socket.emit('clubPointsChangedResponse', { data });
  });
}

// The winners of a finished game: each human player in a club counts its win.
state.clubWins = (players, seats, later) => {
  // One after the other, as each win reads the club afresh: two winners of the same club add two
  // points, and either of them can be the one that reaches the level.
  for (const p of players) addWin(String(p), seats, later);
};

// ---- what other modules read ----

state.clubMembers = (clubId) => memberIds(String(clubId));
state.clubOfPlayer = (player) => {
  const m = memberRow(String(player));
  return m ? m.club : null;
};
state.clubExists = (clubId) => !!clubRow(String(clubId));
// The player's rank in the club: "0" leader, "1" vice leader, "2" member; null outside it.
state.clubRankOf = (player, clubId) => {
  const m = memberRow(String(player));
  return m && m.club === String(clubId) ? String(m.rank) : null;
};
// The news entry of the leader's message to all members.
state.clubLeaderMessageNews = (clubId, leader) => news(NEWS.leaderMessage, String(leader), String(clubId), '0', memberIds(String(clubId)));
// Returns JSON text and not an object, with the member keys of the login. "dc" is there but empty,
// as this block reports no deleted clubs.
state.clubLoginBlock = (player) => {
  const b = ownBlock(player, 'login');
  b.dc = [];
  b.t = String(shared.now());
  return JSON.stringify(b);
};
// Null for a player without a club. The values are taken from record() by position, so the two
// must change together.
state.clubInfoOf = (player) => {
  const m = memberRow(String(player));
  const c = m ? clubRow(m.club) : null;
  if (!c) return null;
  const r = record(c);
  return {
    clubId: r[0], clubName: r[1], clubType: r[2], clubDescription: r[3], clubRequisite: r[4], clubIcon: r[5], clubLeaderId: r[6], clubNPlayers: r[7], clubLevel: r[8],
    clubPoints: r[9], clubBonusPoints: r[10], clubRule: r[11], clubMaxPointsToReach: r[12], clubObjectiveInfo1v1: r[13], clubObjectiveInfo2v2: r[14], playerClubRank: m.rank, playerClubPoints: String(m.points),
  };
};
// Whether a marker line may go on the club's channel: a level the club reached, or an objective
// value and index announced to it.
state.clubMarkerAllowed = (clubId, message) => {
  const c = clubRow(String(clubId));
  if (!c) return false;
  let m = /^->\*@\*cLvlUp\*@\*<-,(\d{1,9})$/.exec(message);
  // At level 3 the markers for 1, 2 and 3 pass, while 0 and 4 do not.
  if (m) return Number(m[1]) >= 1 && Number(m[1]) <= c.level;
  m = /^->\*@\*objReached\*@\*<-,(\d{1,9}),([01])$/.exec(message);
  // The line gives the value first and the index second: "20,1" looks for value "20" under index
  // 1. Values are compared as text, so "020" is not found.
  if (m) return !!store.prepare('SELECT 1 FROM club_announced WHERE club = ? AND idx = ? AND value = ?').get(c.id, Number(m[2]), m[1]);
  return false;
};
// The chat seed's clubs made real: {clubId: [members, the first leading]}.
state.seedClubs = (clubs) => {
  for (const [id, ids] of clubs) {
    if (!clubRow(id)) {
      const now = shared.now();
      const name = `Club ${id}`;
      store.prepare(`INSERT INTO clubs (id, name, name_key, type, description, requisite, icon, leader, rule, creator, created, modified)
        VALUES (?, ?, ?, '0', '', '0', '0', ?, '0', ?, ?, ?)`).run(id, name, name.toLowerCase(), ids[0] || '', ids[0] || '', now, now);
    }
    // Runs for clubs that already existed too and puts the listed players in with fresh rows. The
    // added index gives them rising join times, so membersOf keeps the order of the list.
    ids.forEach((p, i) => {
      store.prepare('INSERT OR REPLACE INTO club_members (player, club, rank, points, leveled_up, sm, joined) VALUES (?, ?, ?, 0, 0, ?, ?)')
        .run(p, id, i === 0 ? '0' : '2', '0,0,0', shared.now() + i);
    });
  }
};

const routes = [
  ['clubs/getClubs', getClubs], ['clubs/getClub', getClub], ['clubs/create', create], ['clubs/modify', modify], ['clubs/delete', remove],
  ['clubs/requests', requests], ['clubs/invites', invites], ['clubs/members', members], ['clubs/levelup', levelup], ['clubs/globalMessage', globalMessage],
  ['Notifications/get', newsGet], ['Notifications/delete', newsDelete], ['clubs/setImage', setImage],
].map(([path, handle]) => ({ method: 'POST', path, handle: (call) => handle({ ...call, later: call.later || laterOutside }) }))
  .concat([{ method: 'GET', path: 'clubs/getImage', handle: getImage }]);

// A route has no later(); what it queues runs once its answer is committed, on the next turn.
function laterOutside(fn) {
  // Used where the caller supplied no later(), so route handlers can queue work without testing
  // for one.
  setImmediate(fn);
}

module.exports = {
  name: '12-clubs',
  routes,
  controls: {
    // Clubs as a later flow would leave them: {clubs: [{id, name, type, requisite, rule, level, points,
    // won1, won2 (the games won toward each objective), members: [{player, rank}]}]}; the first
    // member leads unless ranks say otherwise.
    clubs(body) {
      const made = [];
      for (const k of (Array.isArray(body && body.clubs) ? body.clubs : []).slice(0, SEED_LIMIT)) {
        // A club given without an id gets the next free one, and the answer lists the ids in the
        // order the clubs came.
        const id = text(k.id) || newClubId();
        const name = text(k.name) || `Club ${id}`;
        // A member may be an object with player and rank or just an id; at most 100 are taken per
        // club.
        const list = (Array.isArray(k.members) ? k.members : []).slice(0, 100).map((m) => (typeof m === 'object' ? { player: text(m.player), rank: text(m.rank) } : { player: text(m), rank: '' }));
        list.forEach((m, i) => { if (!m.rank) m.rank = i === 0 ? '0' : '2'; });
        const leader = (list.find((m) => m.rank === '0') || { player: '' }).player;
        const now = shared.now();
        // These values skip the checks of create() and modify(). A row with the same id or the
        // same lower-case name is replaced.
        store.prepare(`INSERT OR REPLACE INTO clubs (id, name, name_key, type, description, requisite, icon, leader, level, points, won1, won2, rule, creator, created, modified)
          VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)`).run(id, name, name.toLowerCase(), text(k.type) || '0', text(k.description), text(k.requisite) || '0',
          text(k.icon) || '0', leader, Number(k.level) || 0, Number(k.points) || 0, Number(k.won1) || 0, Number(k.won2) || 0, text(k.rule) || '0', leader, now, now);
        list.forEach((m, i) => store.prepare('INSERT OR REPLACE INTO club_members (player, club, rank, points, leveled_up, sm, joined) VALUES (?, ?, ?, 0, 0, ?, ?)')
          .run(m.player, id, m.rank, '0,0,0', now + i));
        made.push(id);
      }
      return { ids: made };
    },
    // A game's winners: {players: [ids], seats: 2 | 4}; the update is pushed to each club.
    clubPoints(body) {
      // Pushes are collected and run on the next turn, after all wins are stored.
      const queued = [];
      state.clubWins((Array.isArray(body && body.players) ? body.players : []).slice(0, 4), Number(body && body.seats) || 2, (fn) => queued.push(fn));
      setImmediate(() => queued.forEach((fn) => fn()));
      return { ok: true };
    },
    // The news a player sees: [[id, message, type, time]].
    news(body) {
      return store.prepare(`SELECT n.id, n.message, n.type, n.time FROM club_news_to t JOIN club_news n ON n.id = t.news WHERE t.player = ? ORDER BY n.id`)
        .all(text(body && body.player)).map((r) => [r.id, r.message, r.type, r.time]);
    },
    // A club's stored record and members.
    club(body) {
      const c = clubRow(text(body && body.id));
      return c ? { record: record(c), members: membersOf(c.id).map((m) => ({ player: m.player, rank: m.rank, points: m.points, sm: m.sm })) } : { record: null, members: [] };
    },
  },
  reset() {
    for (const t of ['clubs', 'club_icons', 'club_members', 'club_requests', 'club_invites', 'club_deleted', 'club_creations', 'club_announced', 'club_news_to', 'club_news']) store.prepare(`DELETE FROM ${t}`).run();
    // With the tables empty too, numbering starts again at "1".
    nextId = 0;
  },
};
