'use strict';
// Game rooms: the room properties of a started table, its move log and its result, kept in the
// store so a restart keeps running games. The server decides, the clients show: a move is taken
// only with the next move id, for the chair in turn, from that chair's player or, for a computer
// seat or one whose player is not in the room, from the table's master (the present player at the
// lowest chair, as the clients compute it). Everyone in the room is told the same delta; a
// refused move changes nothing and its sender gets the room to rebuild from. The deal is
// `game/dealer.js`'s, the tests' knobs on pushes and moves `game/knobs.js`'s.

const shared = require('../state');
const store = require('../store');
const check = require('../check');
const { text, chairsOf: chairsOfSize } = require('../values');
const dealer = require('../game/dealer');
const knobs = require('../game/knobs');
const referee = require('../game/referee');

const { state } = shared;

store.schema('08-game', [
  'CREATE TABLE game_rooms (name TEXT PRIMARY KEY, game_id TEXT NOT NULL, props TEXT NOT NULL, ended INTEGER NOT NULL DEFAULT 0, result TEXT)',
  'CREATE TABLE game_moves (room TEXT NOT NULL, mid INTEGER NOT NULL, props TEXT NOT NULL, PRIMARY KEY (room, mid))',
  'CREATE TABLE game_ids (id INTEGER PRIMARY KEY CHECK (id = 1), last INTEGER NOT NULL)',
]);

const TABLE_KEYS = ['tableNameServer', 'tableName', 'gameRule', 'numberOfPlayers', 'pointsToWin', 'turnTime', 'isDirect', 'isMakart',
  'chatOn', 'cardsFrontImage', 'cardsBackgroundImage', 'tt', 'password'];
const SEAT_KEYS = ['player', 'ip', 'player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_icon'];
const ENVELOPE = new Set(['SetLDT', 'gameId', 'channelId', 'action', 'actionParams', 'playerId', 'sendAck', 'sendDateTime']);
const OLD_KEYS = ['oldPlayerInTurn', 'oldDeckCards', 'oldGarbageCards', 'oldPotCards', 'oldRunSide0Cards', 'oldRunSide1Cards',
  'oldPlayer0Cards', 'oldPlayer1Cards', 'oldPlayer2Cards', 'oldPlayer3Cards'];
const MOVE_KEYS = new Set(['Cmd', 'Cnt', 'mId', 'PNT', 'D', 'G', 'Pt', 'RS0', 'RS1', 'LCG', 'CD', 'LDT', 'DId', 'LPIdx', 'RO', 'rId', 'deskId',
  'LRS0', 'LRS1', 'PTT0', 'PTT1', 'PTTB0', 'PTTB1', 'SetGameScore', 'WonTeamId', 'team1Score', 'team2Score', 'gameState', ...OLD_KEYS]);
// The room's opening values, written by the seated clients before the first move.
const OPENING_KEYS = new Set(['gameState', 'PTT0', 'PTT1', 'PTTB0', 'PTTB1', 'LRS0', 'LRS1', 'LCG', 'CD', 'DId', 'PNT']);
const END_KEYS = new Set(['SetGameScore', 'WonTeamId', 'team1Score', 'team2Score', 'gameState']);
const CHAIR_KEY = /^(PH|FHC|pcc|Ding|pa|l)([0-3])$/;
const MAX_MOVES = 5000;
// The writes of one room that may wait behind a move with the referee.
const MAX_WAITING = 64;
// The Italian round ends when the draw pile is down to this many cards.
const ITALIAN_DECK_END = 2;

let cache = null; // { db, rooms: Map(name -> room) }
// The last version given to a room's values: every change renews a room's, and none is given
// twice, so values held elsewhere (the referee's) at a version are exactly the room's at it.
let versions = 0;

function touch(room) {
  room.version = ++versions;
}

function int(v, fallback) {
  const t = text(v);
  return /^-?\d+$/.test(t) ? Number(t) : fallback;
}

function rooms() {
  if (cache && cache.db === store.db()) return cache.rooms;
  const map = new Map();
  for (const r of store.prepare('SELECT name, game_id, props, ended, result FROM game_rooms').all()) {
    const moves = store.prepare('SELECT props FROM game_moves WHERE room = ? ORDER BY mid').all(r.name).map((m) => JSON.parse(m.props));
    const room = { name: r.name, gameId: r.game_id, props: JSON.parse(r.props), ended: !!r.ended, result: r.result ? JSON.parse(r.result) : null, moves, judging: false, queue: [] };
    touch(room);
    map.set(r.name, room);
  }
  cache = { db: store.db(), rooms: map };
  state.gameRooms = new Map([...map].filter(([, room]) => !room.ended).map(([name, room]) => [name, view(room)]));
  return map;
}

// What the chat module's "joinRoom" reads of a running room.
function view(room) {
  return { gameId: room.gameId, snapshot: () => snapshot(room) };
}

function save(room) {
  store.prepare('INSERT INTO game_rooms (name, game_id, props, ended, result) VALUES (?, ?, ?, ?, ?) ON CONFLICT(name) DO UPDATE SET game_id = excluded.game_id, props = excluded.props, ended = excluded.ended, result = excluded.result')
    .run(room.name, room.gameId, JSON.stringify(room.props), room.ended ? 1 : 0, room.result ? JSON.stringify(room.result) : null);
  if (room.ended) state.gameRooms.delete(room.name);
  else state.gameRooms.set(room.name, view(room));
}

function nextGameId() {
  const row = store.prepare('SELECT last FROM game_ids WHERE id = 1').get();
  const id = (row ? row.last : 0) + 1;
  store.prepare('INSERT INTO game_ids (id, last) VALUES (1, ?) ON CONFLICT(id) DO UPDATE SET last = excluded.last').run(id);
  return String(id);
}

function chairsOf(room) {
  return chairsOfSize(int(room.props.numberOfPlayers, 4));
}

function chairOfPlayer(room, player) {
  if (!player) return -1;
  for (const c of chairsOf(room)) if (text(room.props[`player${c}`]) === player) return c;
  return -1;
}

function isBot(room, chair) {
  return text(room.props[`ip${chair}`]) === '';
}

function socketsIn(name) {
  return [...state.sockets.values()].filter((e) => e.socket.rooms.has(name));
}

function presentPlayers(name) {
  return [...new Set(socketsIn(name).map((e) => e.player).filter(Boolean))];
}

// Absent: a computer seat, or a seat whose player has no socket in the room.
function isAbsent(room, chair) {
  return isBot(room, chair) || !presentPlayers(room.name).includes(text(room.props[`player${chair}`]));
}

function snapshot(room, marks = {}) {
  return { gameProps: { ...room.props }, players: presentPlayers(room.name), utc: shared.now(), ...marks };
}

// The table's master: the present player at the lowest chair, as every client computes it.
function masterOf(room) {
  const present = presentPlayers(room.name);
  for (const c of chairsOf(room)) {
    const id = text(room.props[`player${c}`]);
    if (id && present.includes(id)) return id;
  }
  return '';
}

// Whether the server itself can vouch for the room a client failed to follow: no player in two
// chairs, and its hands, piles, pots and melds holding the variant's deck, each card once (so a
// room not dealt yet it cannot vouch for).
function vouchesFor(room) {
  const ids = chairsOf(room).map((c) => text(room.props[`player${c}`])).filter(Boolean);
  if (new Set(ids).size < ids.length) return false;
  const held = [];
  for (const k of ['PH0', 'PH1', 'PH2', 'PH3', 'D', 'G', 'Pt']) held.push(...text(room.props[k]).split('|').filter((c) => c.includes(';')));
  // A meld side is "card|card|...|flag-" a meld.
  for (const k of ['RS0', 'RS1']) for (const meld of text(room.props[k]).split('-')) held.push(...meld.split('|').filter((c) => c.includes(';')));
  const deck = dealer.deckTexts(int(room.props.gameRule, 1) === 0 ? 0 : 1);
  if (held.length !== deck.length) return false;
  const want = new Set(deck);
  return new Set(held).size === held.length && held.every((c) => want.has(c));
}

function emitToRoom(room, event, payload) {
  for (const e of socketsIn(room.name)) {
    if (knobs.active) knobs.emit(e, event, payload);
    else e.socket.emit(event, payload);
  }
}

// Opens the game room of a table the lobby has just started; the table values as they stood then.
function openRoom(name, values, seats) {
  const all = rooms();
  const props = {};
  for (const k of TABLE_KEYS) if (values[k] !== undefined && values[k] !== null) props[k] = text(values[k]);
  if (props.password) props.password = '1';
  props.tableNameServer = name;
  for (const [chair, s] of seats) {
    // "ip" only tells the clients a person's seat from a computer's: the lobby's keyed hash, never the address.
    const shown = s.bot ? '' : text(s.shown) || require('./07-lobby').hashAddress(s.address);
    const seat = { player: s.id, ip: shown, player_name: s.name, avatar_url: s.avatar, player_points: s.points, player_club_id: s.clubId, player_club_icon: s.clubIcon };
    for (const k of SEAT_KEYS) props[`${k}${chair}`] = text(seat[k]);
  }
  props.gameState = '0';
  const room = { name, gameId: nextGameId(), props, ended: false, result: null, moves: [], judging: false, queue: [] };
  props.gameId = room.gameId;
  props.lastUpdateUnixTime = shared.now();
  for (const [chair, s] of seats) {
    if (s.bot) continue;
    props[`pa${chair}`] = '1';
    props[`pcc${chair}`] = '0';
  }
  store.prepare('DELETE FROM game_moves WHERE room = ?').run(name);
  touch(room);
  referee.forget(name);
  all.set(name, room);
  save(room);
  return room;
}

// The socket joins the room as the chat's rooms are joined: the others hear of it, and of its drop.
function enter(entry, name) {
  if (state.enterGameRoom) state.enterGameRoom(entry, name);
  else entry.socket.join(name);
}

// The players holding a chair of a table's room, its game running or ended: the table chat's
// rematch marker is theirs alone.
state.chairHolders = (name) => {
  const room = rooms().get(name);
  if (!room) return [];
  return chairsOf(room).filter((c) => !isBot(room, c)).map((c) => text(room.props[`player${c}`])).filter(Boolean);
};

// The running room a player holds a chair in, or null.
function runningRoomOf(player) {
  for (const room of rooms().values()) if (!room.ended && chairOfPlayer(room, player) >= 0) return room;
  return null;
}

function refuse(ctx, room, reason, mark) {
  check.logRefusal(`GameMove2 from ${JSON.stringify(ctx.entry.player)} refused: ${reason}`);
  shared.record({ name: 'move refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ reason, mark: mark || null }), ack: null });
  if (room && mark) ctx.later(() => ctx.socket.emit('GetFullGameRoomPropsResponse', snapshot(room, { [mark]: true })));
}

// The cards a room text holds ("s;n;d|" each).
const cardCount = (v) => (text(v).match(/\|/g) || []).length;

// Why a delta may not be written by this sender, or null; mark is the snapshot marker a refusal gets.
function judge(room, sender, delta) {
  const own = chairOfPlayer(room, sender);
  if (own < 0) return { reason: 'not seated at this table' };
  const state_ = int(room.props.gameState, 0);
  if (state_ > 1) return { reason: 'the game is over' };
  const chairs = chairsOf(room);
  for (const k of Object.keys(delta)) {
    const m = CHAIR_KEY.exec(k);
    if (m) {
      // A two-player move writes the unused chairs' hands empty.
      if (!chairs.includes(Number(m[2])) && !(m[1] === 'PH' && text(delta[k]) === '')) return { reason: `no chair ${m[2]}` };
    } else if (!MOVE_KEYS.has(k) && k !== 'tableNameServer') return { reason: `key ${k} is not a room key` };
  }
  const roomMove = int(room.props.mId, 0);
  const pnt = int(room.props.PNT, -1);
  const hasCmd = 'Cmd' in delta;
  const endsGame = text(delta.SetGameScore) === '1';
  const leaves = chairs.filter((c) => text(delta[`l${c}`]) === '1');
  if ('gameState' in delta) {
    const gs = text(delta.gameState);
    // Every move repeats the room's state; a change is the opening or a game end. A client marks
    // the game corrupted (3) when its own table cannot follow the room: in a room the server
    // vouches for, that client rebuilds from the room and the game goes on for the others.
    const same = gs === text(room.props.gameState);
    if (!same && gs === '3') {
      if (vouchesFor(room)) return { reason: 'gameState 3 of a sound room', mark: 'wrongMId' };
    } else if (!same && (gs === '2' ? !endsGame : gs === '1' ? roomMove !== 0 : true)) return { reason: `gameState ${gs} not allowed here` };
  }
  for (const k of ['WonTeamId', 'team1Score', 'team2Score']) if (k in delta && !endsGame) return { reason: `${k} without SetGameScore` };
  if (endsGame && text(delta.gameState) !== '2') return { reason: 'SetGameScore without gameState 2' };
  if (endsGame && !(hasCmd && text(delta.RO) === '1') && leaves.length === 0) return { reason: 'SetGameScore outside a round end or a leave' };
  // A leave ends the game for the other side: team "1" is side 0's, "2" side 1's.
  if (endsGame && leaves.length > 0) {
    const sides = new Set(leaves.map((c) => (chairs.length === 2 ? (c === 1 ? 0 : 1) : c % 2)));
    const won = sides.size === 1 ? ([...sides][0] === 1 ? '1' : '2') : '';
    if (text(delta.WonTeamId) !== won) return { reason: `WonTeamId ${text(delta.WonTeamId)} beside a leave of side ${[...sides].join(',')}` };
  }
  if ('PNT' in delta && !(int(delta.PNT, -2) === -1 || chairs.includes(int(delta.PNT, -2)))) return { reason: 'PNT names no chair' };

  if (hasCmd) {
    const cmd = int(delta.Cmd, -1);
    if (cmd < 0 || cmd > 6) return { reason: `Cmd ${text(delta.Cmd)}` };
    if (int(delta.mId, -1) !== roomMove + 1) {
      if (dealer.isDealSentAgain(room, delta)) return { reason: 'the round\'s deal sent again', again: true };
      return { reason: `mId ${text(delta.mId)} is not ${roomMove + 1}`, mark: 'wrongMId' };
    }
    if (cmd === 0) return dealer.judgeDeal(room, delta);
    if (text(delta.oldPlayerInTurn) !== String(pnt)) return { reason: 'oldPlayerInTurn is not the chair in turn', mark: 'wrongPNT' };
    if (!chairs.includes(pnt)) return { reason: 'no chair is in turn', mark: 'wrongPNT' };
    const controlled = pnt !== own;
    if (controlled && !isAbsent(room, pnt)) return { reason: `chair ${pnt} is in turn and its player is here`, mark: 'wrongPNT' };
    // An absent seat is played by the master alone; a former master's move in flight is stale.
    if (controlled && masterOf(room) !== sender) return { reason: `chair ${pnt} is played by the master`, mark: 'wrongPNT' };
    const cnt = text(delta.Cnt).split(',');
    const named = cmd === 6 ? cnt[cnt.length - 1] : cnt[0];
    if (int(named, -2) !== pnt) return { reason: 'the move names another chair', mark: 'wrongPNT' };
    for (const k of Object.keys(delta)) {
      const m = CHAIR_KEY.exec(k);
      if (!m || Number(m[2]) === pnt) continue;
      const v = text(delta[k]);
      if ((m[1] === 'FHC' || m[1] === 'Ding') && v === '0') continue;
      return { reason: `${k} of another chair`, mark: 'wrongPNT' };
    }
    // The turns played for a person's seat (by the master, or by its own client when its clock
    // ran out) count one a turn: one more at the turn's draw or pile take, or from none to one at
    // its discard.
    const pcc = `pcc${pnt}`;
    if (pcc in delta) {
      const was = int(room.props[pcc], 0);
      const counted = int(delta[pcc], -1) === was + 1 && (cmd === 1 || cmd === 3 || (cmd === 2 && was === 0));
      if (isBot(room, pnt) || !counted) return { reason: `${pcc} ${text(delta[pcc])} after ${was} in a move of kind ${cmd}`, mark: 'wrongPNT' };
    }
    // The mover forfeits at its twelfth controlled turn.
    if (text(delta[`l${pnt}`]) === '1' && controlled && int(delta[pcc], 0) < 12) return { reason: 'a leave for another chair before 12 turns', mark: 'wrongPNT' };
    // Only a discard passes the turn, to the next chair.
    if ('PNT' in delta && int(delta.PNT, -2) !== pnt) {
      const next = chairs[(chairs.indexOf(pnt) + 1) % chairs.length];
      if (cmd !== 2 || int(delta.PNT, -2) !== next) return { reason: `PNT ${text(delta.PNT)} after chair ${pnt}`, mark: 'wrongPNT' };
    } else if (cmd === 2) return { reason: 'a discard that keeps the turn', mark: 'wrongPNT' };
    const roundEnd = roundEndReason(room, delta, cmd, pnt);
    if (roundEnd) return { reason: roundEnd, mark: 'wrongPNT' };
    return null;
  }

  if ('mId' in delta) return { reason: 'mId without Cmd' };
  for (const k of Object.keys(delta)) {
    if (k === 'tableNameServer' || k === 'LDT' || END_KEYS.has(k)) continue;
    if (k === 'PNT' && text(delta.PNT) === text(room.props.PNT)) continue;
    const m = CHAIR_KEY.exec(k);
    if (m) {
      const c = Number(m[2]);
      const v = text(delta[k]);
      if (m[1] === 'PH' || m[1] === 'FHC') return { reason: `${k} outside a move` };
      // The count of turns played for a seat grows only in its moves; its player sets it back to "0".
      if (m[1] === 'pcc') {
        if (c === own && v === '0') continue;
        return { reason: `${k} ${v} outside a move` };
      }
      if (c === own) continue;
      if (m[1] === 'Ding' && v === '0') continue;
      if (m[1] === 'l' && v === '1') {
        if (int(room.props[`pcc${c}`], 0) < 12) return { reason: `${k} before 12 turns` };
        continue;
      }
      if (!isAbsent(room, c)) return { reason: `${k} of a present player` };
      continue;
    }
    if (OPENING_KEYS.has(k) && roomMove === 0) continue;
    return { reason: `${k} outside a move` };
  }
  return null;
}

// Why a move's "RO"/"rId" is not a round's end, as far as the room's own values tell, or null: a
// round ends only by a discard or a meld, into the next round's id, with the mover's hand empty or
// the draw pile at its end (a Qatari meld of only twos also closes; that the rules tell).
function roundEndReason(room, delta, cmd, pnt) {
  const ends = text(delta.RO) === '1';
  const rid = int(room.props.rId, 0);
  if ('rId' in delta && !ends) return `rId ${text(delta.rId)} without RO`;
  if ('RO' in delta && !ends && text(delta.RO) !== text(room.props.RO)) return `RO ${text(delta.RO)}`;
  if (!ends) return null;
  // 2 a discard; 4, 5 and 6 a new meld, an addition and a side's melds at once.
  if (![2, 4, 5, 6].includes(cmd)) return `RO in a move of kind ${cmd}`;
  if (int(delta.rId, -1) !== rid + 1) return `rId ${text(delta.rId)} is not ${rid + 1}`;
  const hand = `PH${pnt}` in delta ? delta[`PH${pnt}`] : room.props[`PH${pnt}`];
  const deck = 'D' in delta ? delta.D : room.props.D;
  const qatari = int(room.props.gameRule, 1) === 0;
  if (cardCount(hand) === 0) return null;
  if (cmd === 2 && cardCount(deck) <= (qatari ? 0 : ITALIAN_DECK_END)) return null;
  if (qatari && cmd !== 2) return null;
  return 'RO with cards in hand and in the draw pile';
}

// The room's own checks, then (with the referee on, for a move) the referee's, then the write.
function decide(ctx, room, delta, stamp) {
  const verdict = judge(room, ctx.entry.player, delta);
  if (verdict && verdict.again) {
    shared.record({ name: 'deal sent again', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ mId: text(delta.mId), rId: text(delta.rId) }), ack: null });
    return undefined;
  }
  if (verdict) return refuse(ctx, room, verdict.reason, verdict.mark);
  if (knobs.active && knobs.drops(ctx)) return undefined;
  // The referee judges every move and every write that ends the game (a leave's), and computes the result.
  if (!referee.on || !('Cmd' in delta || text(delta.SetGameScore) === '1')) return applyKept(ctx, room, delta, stamp);
  room.judging = true;
  room.queue = room.queue || [];
  referee.judge(room, delta, (reason, result) => {
    room.judging = false;
    // A room reset or ended meanwhile takes nothing more.
    if (rooms().get(room.name) !== room || room.ended) return;
    afterCommit(ctx, (later, kept) => {
      const at = { ...ctx, later, kept };
      if (reason) refuse(at, room, `referee: ${reason}`, 'wrongPNT');
      else applyKept(at, room, delta, stamp, result);
    }, room);
    while (!room.judging && room.queue.length > 0) {
      const next = room.queue.shift();
      if (!next.ctx.socket.connected || !next.ctx.socket.rooms.has(room.name)) continue;
      afterCommit(next.ctx, (later, kept) => decide({ ...next.ctx, later, kept }, room, next.delta, next.stamp), room);
    }
  });
  return undefined;
}

// Runs a continuation in one store transaction; what it queued leaves after the commit. One the
// store cannot keep leaves the room as the store holds it (see applyKept). The continuation gets
// the room as kept, for the write it makes: one copy guards both the write and the commit.
function afterCommit(ctx, fn, room) {
  const queued = [];
  const kept = keep(room);
  try {
    store.transaction(() => fn((f) => queued.push(f), kept));
  } catch (err) {
    console.log(`GameMove2 after the referee failed: ${err.message}`);
    restore(room, kept);
    if (!err.roomSent) notKept(ctx, room, err);
    return;
  }
  for (const f of queued) f();
}

// What a write changes of a room in memory. A write adds at most one move to the list and drops
// at most its first (past MAX_MOVES): its length and first move are all it takes to put it back.
function keep(room) {
  return { props: { ...room.props }, moves: room.moves.length, first: room.moves[0], ended: room.ended, result: room.result };
}

function restore(room, kept) {
  for (const k of Object.keys(room.props)) delete room.props[k];
  Object.assign(room.props, kept.props);
  if (kept.moves > 0 && room.moves[0] !== kept.first) room.moves.unshift(kept.first);
  if (room.moves.length > kept.moves) room.moves.length = kept.moves;
  room.ended = kept.ended;
  room.result = kept.result;
  // The referee may have followed the write the store did not keep: it gets the room whole next time.
  touch(room);
  referee.forget(room.name);
  if (!room.ended) state.gameRooms.set(room.name, view(room));
}

// The sender of a write the store did not keep gets the room to rebuild from, at once: the
// transaction's own answers were dropped with it.
function notKept(ctx, room, err) {
  refuse({ ...ctx, later: (f) => f() }, room, `not stored: ${err && err.message ? err.message : String(err)}`, 'wrongMId');
}

// A write the store cannot keep (its file locked by another process, a full disk) changes nothing
// in memory either, and its sender gets the room to rebuild from: before, the room in memory went
// on with a move that no client was told of and that a restart then lost. The store's error goes
// on to the transaction, which drops the write's answers. ctx.kept: the room as kept just before,
// by the transaction this write runs in (afterCommit's), else it is kept here.
function applyKept(ctx, room, delta, stamp, result) {
  const kept = ctx.kept || keep(room);
  try {
    return apply(ctx, room, delta, stamp, result);
  } catch (err) {
    restore(room, kept);
    if (err && typeof err === 'object') err.roomSent = true;
    notKept(ctx, room, err);
    throw err;
  }
}

// computed: the result the referee computed from the room (when it is on), stored in place of the client's.
function endGame(room, delta, later, computed) {
  const gs = text(room.props.gameState);
  room.ended = true;
  referee.forget(room.name);
  const source = computed || delta;
  room.result = gs === '2'
    ? { state: '2', WonTeamId: text(source.WonTeamId), team1Score: text(source.team1Score), team2Score: text(source.team2Score) }
    : { state: gs };
  if (computed) room.result.computed = true;
  // Each human winner in a club earns its club a point (team "1" the chairs of side 0, "2" side 1).
  if (room.result.state === '2' && state.clubWins && later) {
    const side = { 1: 0, 2: 1 }[room.result.WonTeamId];
    const two = chairsOf(room).length === 2;
    const winners = side === undefined ? [] : chairsOf(room).filter((c) => !isBot(room, c) && (two ? (c === 1 ? 0 : 1) : c % 2) === side).map((c) => text(room.props[`player${c}`])).filter(Boolean);
    state.clubWins(winners, chairsOf(room).length, later);
  }
  // The finished table leaves the lobby's list.
  require('./07-lobby').endTable(room.name, later);
}

function apply(ctx, room, delta, stamp, result) {
  const now = shared.now();
  const gameProps = { ...delta };
  if (stamp) gameProps.LDT = now;
  const from = room.version;
  Object.assign(room.props, gameProps);
  room.props.lastUpdateUnixTime = now;
  touch(room);
  if ('mId' in gameProps) {
    room.moves.push(gameProps);
    store.prepare('INSERT OR REPLACE INTO game_moves (room, mid, props) VALUES (?, ?, ?)').run(room.name, int(gameProps.mId, 0), JSON.stringify(gameProps));
    if (room.moves.length > MAX_MOVES) room.moves.shift();
  }
  if (int(room.props.gameState, 0) > 1) endGame(room, gameProps, ctx.later, result || null);
  dealer.markDealt(room, gameProps);
  save(room);
  if (!room.ended) referee.wrote(room, from, { ...gameProps, lastUpdateUnixTime: now });
  const push = { gameProps, players: presentPlayers(room.name), utc: now, playerId: ctx.entry.player };
  ctx.later(() => emitToRoom(room, 'GameMoveResponse', push));
}


dealer.use({ rooms, chairsOf, chairOfPlayer, isBot });

module.exports = {
  name: '08-game',

  openRoom,
  runningRoomOf,

  // The rooms a restart kept are loaded before the first join can ask for one.
  onConnection() {
    rooms();
  },

  // The snapshot a player seated in a running game gets on connecting; its socket joins the room.
  connectionSnapshot(entry) {
    const room = runningRoomOf(entry.player);
    if (!room) return null;
    enter(entry, room.name);
    return snapshot(room);
  },

  // "GetIsInGame" of a player seated in a running game: the socket joins the room and gets its
  // snapshot, never the not-in-game answer. False when the player is in no running game.
  answerInGame(ctx) {
    const room = runningRoomOf(ctx.entry.player);
    if (!room) return false;
    enter(ctx.entry, room.name);
    ctx.later(() => ctx.socket.emit('GetFullGameRoomPropsResponse', snapshot(room)));
    return true;
  },

  // "data" of a relayed "gameRefresh": the sender's room and id, when both share a running room.
  refreshData(sender, receiver) {
    const room = runningRoomOf(sender);
    if (!room) return null;
    const members = presentPlayers(room.name);
    if (!members.includes(sender) || !members.includes(receiver)) return null;
    return `${room.name},${sender}`;
  },

  // "data" of a relayed "gameAlarm": the sender's bound id, when sender and receiver share a running room.
  alarmData(sender, receiver) {
    const room = runningRoomOf(sender);
    if (!room) return null;
    const members = presentPlayers(room.name);
    return members.includes(sender) && members.includes(receiver) ? sender : null;
  },

  events: {
    GameMove2(ctx, p) {
      if (!p || typeof p !== 'object') return check.logRefusal(`GameMove2 without a payload from ${ctx.socket.id}`);
      const name = text(p.tableNameServer);
      const room = rooms().get(name);
      if (!room || room.ended) return refuse(ctx, null, `no running room ${JSON.stringify(name.slice(0, 64))}`);
      if (!ctx.socket.rooms.has(name)) return refuse(ctx, null, 'the socket is not in the room');
      if (text(p.gameId) !== room.gameId) return refuse(ctx, room, 'another game', 'wrongMId');
      const delta = {};
      for (const k of Object.keys(p)) if (!ENVELOPE.has(k)) delta[k] = p[k];
      // While the referee judges a move of the room, what comes after it waits its turn.
      if (!room.judging) decide(ctx, room, delta, p.SetLDT === true);
      else if (room.queue.length < MAX_WAITING) room.queue.push({ ctx, delta, stamp: p.SetLDT === true });
      else refuse(ctx, room, 'too many writes waiting for the referee', 'wrongMId');
      return undefined;
    },

    FetchMissedGameMoves(ctx, p) {
      const name = text(p && p.tableNameServer);
      const room = rooms().get(name);
      const current = int(p && p.currentMoveId, 0);
      const moves = room && text(p.gameId) === room.gameId ? room.moves.filter((m) => int(m.mId, 0) > current) : [];
      // A finished game's last moves still go to a client that lacks them (its pushes were late):
      // told the game ended instead, it would leave the table without the last move and the final
      // board. A client holding every move of the finished game is told it ended.
      if (!room || text(p.gameId) !== room.gameId || (room.ended && moves.length === 0)) {
        ctx.later(() => ctx.ack([{ table_UniqueName: name, GameEnded: true }]));
        return;
      }
      const roomMove = int(room.props.mId, 0);
      const now = shared.now();
      ctx.later(() => {
        ctx.ack([{ table_UniqueName: name, success: 'ok', onlinePlayers: presentPlayers(name), GameMoves: moves, serverUnixTime: now }]);
        // A client ahead of the room applied a move the room never took: it rebuilds from the room.
        if (current > roomMove) ctx.socket.emit('GetFullGameRoomPropsResponse', snapshot(room, { wrongMId: true }));
      });
    },

    GetGameRoomPlayers(ctx, p) {
      const name = text(p && p.channelId);
      ctx.later(() => ctx.socket.emit('GetGameRoomPlayersResponse', { onlinePlayers: ctx.socket.rooms.has(name) ? presentPlayers(name) : [] }));
    },
  },

  routes: dealer.routes,

  // The acknowledged fetch gets the failure its caller expects.
  refusals: {
    FetchMissedGameMoves: (ack) => ack([{ table_UniqueName: '', GameEnded: true }]),
  },

  controls: {
    ...dealer.controls,
    ...knobs.controls,
    // A room as the lobby's start opens it: {table: name, values: {...}, seats: {chair: {id, bot, address, name}}}.
    'game/open'(body) {
      const seats = new Map(Object.entries(body.seats || {}).map(([c, s]) => [Number(c), s]));
      const room = openRoom(text(body.table), body.values || {}, seats);
      // A test may seed the room as a running game stands.
      if (body.props && typeof body.props === 'object') Object.assign(room.props, body.props);
      touch(room);
      save(room);
      return { gameId: room.gameId };
    },
    // {table, props}: a running room's values as a game that went on would leave them, told to the room as a write.
    'game/props'(body) {
      const room = rooms().get(text(body.table));
      if (!room || !body.props || typeof body.props !== 'object') return { set: false };
      Object.assign(room.props, body.props);
      touch(room);
      save(room);
      emitToRoom(room, 'GameMoveResponse', { gameProps: { ...body.props, tableNameServer: room.name }, players: presentPlayers(room.name), utc: shared.now(), playerId: '' });
      return { set: true };
    },
    // The referee's process id, restarts, waiting moves, rooms held and sent whole and "stale"
    // answers; {kill: true} ends its process, {drop: table} has it drop the room unknown to the back end.
    'game/referee'(body) {
      if (body && body.kill) referee.kill();
      if (body && typeof body.drop === 'string') referee.drop(body.drop);
      return referee.status();
    },
    'game/state'(body) {
      const room = rooms().get(text(body.table));
      return room ? { props: room.props, moves: room.moves.length, lastMove: room.moves[room.moves.length - 1] || null, ended: room.ended, result: room.result, players: presentPlayers(room.name) } : null;
    },
    'game/expire'(body) {
      const room = rooms().get(text(body.table));
      if (!room || room.ended) return { expired: false };
      const now = shared.now();
      room.props.gameState = '4';
      room.props.lastUpdateUnixTime = now;
      touch(room);
      endGame(room, {});
      save(room);
      emitToRoom(room, 'GameMoveResponse', { gameProps: { gameState: '4', tableNameServer: room.name }, players: presentPlayers(room.name), utc: now, playerId: '' });
      return { expired: true };
    },
  },

  reset() {
    store.prepare('DELETE FROM game_rooms').run();
    store.prepare('DELETE FROM game_moves').run();
    cache = null;
    referee.forgetAll();
    state.gameRooms = new Map();
    knobs.reset();
    dealer.reset();
  },
};
