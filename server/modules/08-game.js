'use strict';
// Game rooms: the room properties of a started table, its move log and its result, kept in the
// store so a restart keeps running games. The server decides, the clients show: a move is taken
// only with the next move id, for the chair in turn, from that chair's player or, for a computer
// seat or one whose player is not in the room, from any present seated player. Everyone in the
// room is told the same delta; a refused move changes nothing and its sender gets the room to
// rebuild from.

const shared = require('../state');
const store = require('../store');
const check = require('../check');
const { text, chairsOf: chairsOfSize, refusal } = require('../values');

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

let cache = null; // { db, rooms: Map(name -> room) }
let muted = new Set(); // players whose pushes are held back (a test's control)
let held = new Map(); // player -> queue of sends a test delays (its "everything" flag: all writes to the sockets), sent in order on release
let drops = []; // { player, left }: moves the test has the server lose unanswered

function int(v, fallback) {
  const t = text(v);
  return /^-?\d+$/.test(t) ? Number(t) : fallback;
}

function rooms() {
  if (cache && cache.db === store.db()) return cache.rooms;
  const map = new Map();
  for (const r of store.prepare('SELECT name, game_id, props, ended, result FROM game_rooms').all()) {
    const moves = store.prepare('SELECT props FROM game_moves WHERE room = ? ORDER BY mid').all(r.name).map((m) => JSON.parse(m.props));
    map.set(r.name, { name: r.name, gameId: r.game_id, props: JSON.parse(r.props), ended: !!r.ended, result: r.result ? JSON.parse(r.result) : null, moves });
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

function emitToRoom(room, event, payload) {
  for (const e of socketsIn(room.name)) {
    if (muted.has(e.player)) continue;
    const queue = held.get(e.player);
    if (queue && queue.everything) holdSocket(e.socket, queue);
    if (queue && !queue.everything) queue.push(() => e.socket.connected && e.socket.emit(event, payload));
    else e.socket.emit(event, payload);
  }
}

// A test's slow link: everything written to the socket (pushes, acknowledgements, the room's
// presence news) waits in the queue, in its order, as on one connection that stalls.
function holdSocket(socket, queue) {
  const client = socket.client;
  if (client.heldWrite) return;
  const write = client.writeToEngine;
  client.heldWrite = write;
  client.writeToEngine = (packets, opts) => queue.push(() => write.call(client, packets, opts));
}

function releaseSocket(socket) {
  const client = socket.client;
  if (!client.heldWrite) return;
  client.writeToEngine = client.heldWrite;
  delete client.heldWrite;
}

// Opens the game room of a table the lobby has just started; the table values as they stood then.
function openRoom(name, values, seats) {
  const all = rooms();
  const props = {};
  for (const k of TABLE_KEYS) if (values[k] !== undefined && values[k] !== null) props[k] = text(values[k]);
  if (props.password) props.password = '1';
  props.tableNameServer = name;
  for (const [chair, s] of seats) {
    const seat = { player: s.id, ip: s.bot ? '' : s.address, player_name: s.name, avatar_url: s.avatar, player_points: s.points, player_club_id: s.clubId, player_club_icon: s.clubIcon };
    for (const k of SEAT_KEYS) props[`${k}${chair}`] = text(seat[k]);
  }
  props.gameState = '0';
  const room = { name, gameId: nextGameId(), props, ended: false, result: null, moves: [] };
  props.gameId = room.gameId;
  props.lastUpdateUnixTime = shared.now();
  for (const [chair, s] of seats) {
    if (s.bot) continue;
    props[`pa${chair}`] = '1';
    props[`pcc${chair}`] = '0';
  }
  store.prepare('DELETE FROM game_moves WHERE room = ?').run(name);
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
    // Every move repeats the room's state; a change is the opening, a game end or the mark of a corrupted game.
    const same = gs === text(room.props.gameState);
    if (!same && (gs === '2' ? !endsGame : gs === '1' ? roomMove !== 0 : gs !== '3')) return { reason: `gameState ${gs} not allowed here` };
  }
  for (const k of ['WonTeamId', 'team1Score', 'team2Score']) if (k in delta && !endsGame) return { reason: `${k} without SetGameScore` };
  if (endsGame && text(delta.gameState) !== '2') return { reason: 'SetGameScore without gameState 2' };
  if (endsGame && !(hasCmd && text(delta.RO) === '1') && leaves.length === 0) return { reason: 'SetGameScore outside a round end or a leave' };
  if ('PNT' in delta && !(int(delta.PNT, -2) === -1 || chairs.includes(int(delta.PNT, -2)))) return { reason: 'PNT names no chair' };

  if (hasCmd) {
    const cmd = int(delta.Cmd, -1);
    if (cmd < 0 || cmd > 6) return { reason: `Cmd ${text(delta.Cmd)}` };
    if (int(delta.mId, -1) !== roomMove + 1) return { reason: `mId ${text(delta.mId)} is not ${roomMove + 1}`, mark: 'wrongMId' };
    if (cmd === 0) return judgeDeal(room, delta);
    if (text(delta.oldPlayerInTurn) !== String(pnt)) return { reason: 'oldPlayerInTurn is not the chair in turn', mark: 'wrongPNT' };
    if (!chairs.includes(pnt)) return { reason: 'no chair is in turn', mark: 'wrongPNT' };
    if (pnt !== own && !isAbsent(room, pnt)) return { reason: `chair ${pnt} is in turn and its player is here`, mark: 'wrongPNT' };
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
    // The mover forfeits at its twelfth controlled turn.
    if (text(delta[`l${pnt}`]) === '1' && pnt !== own && int(delta[`pcc${pnt}`], 0) < 12) return { reason: 'a leave for another chair before 12 turns', mark: 'wrongPNT' };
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
      if (c === own) continue;
      if (m[1] === 'Ding' && v === '0') continue;
      if (m[1] === 'l' && v === '1') {
        if (int(room.props[`pcc${c}`], 0) < 12 && int(delta[`pcc${c}`], 0) < 12) return { reason: `${k} before 12 turns` };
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

function endGame(room, delta, later) {
  const gs = text(room.props.gameState);
  room.ended = true;
  room.result = gs === '2'
    ? { state: '2', WonTeamId: text(delta.WonTeamId), team1Score: text(delta.team1Score), team2Score: text(delta.team2Score) }
    : { state: gs };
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

function apply(ctx, room, delta, stamp) {
  const now = shared.now();
  const gameProps = { ...delta };
  if (stamp) gameProps.LDT = now;
  Object.assign(room.props, gameProps);
  room.props.lastUpdateUnixTime = now;
  if ('mId' in gameProps) {
    room.moves.push(gameProps);
    store.prepare('INSERT OR REPLACE INTO game_moves (room, mid, props) VALUES (?, ?, ?)').run(room.name, int(gameProps.mId, 0), JSON.stringify(gameProps));
    if (room.moves.length > MAX_MOVES) room.moves.shift();
  }
  if (int(room.props.gameState, 0) > 1) endGame(room, gameProps, ctx.later);
  markDealt(room, gameProps);
  save(room);
  const push = { gameProps, players: presentPlayers(room.name), utc: now, playerId: ctx.entry.player };
  ctx.later(() => emitToRoom(room, 'GameMoveResponse', push));
}


// ---- the deal ----
// Every round's cards are dealt here, never by a client: the same (gameId, round) always gets the
// same deal, kept in the store, and the round's one deal move must be exactly the deal served.

const crypto = require('crypto');

store.schema('08-game-deal', [
  'CREATE TABLE game_deals (game_id TEXT NOT NULL, rid TEXT NOT NULL, reply TEXT NOT NULL, used INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (game_id, rid))',
  'CREATE TABLE game_deal_key (id INTEGER PRIMARY KEY CHECK (id = 1), key TEXT NOT NULL)',
]);

const RANKS = ['2', '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K', 'A'];
const SUITS = ['S', 'D', 'C', 'H'];
let fixedDeals = new Map(); // "gameId/rid" -> { N, seed, desk }: a test's choice
let dealErrors = []; // { code, left }: answers a test has the next requests get

function dealKey() {
  let row = store.prepare('SELECT key FROM game_deal_key WHERE id = 1').get();
  if (!row) {
    row = { key: crypto.randomBytes(32).toString('hex') };
    store.prepare('INSERT INTO game_deal_key (id, key) VALUES (1, ?)').run(row.key);
  }
  return row.key;
}

// A small seeded generator (mulberry32); the seed comes from the store's key, the game and the round.
function generator(seedText) {
  let a = crypto.createHash('sha256').update(seedText).digest().readUInt32LE(0);
  return () => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

function fullDeck(rule) {
  const desk = [];
  for (let d = 0; d < 2; d++) for (const s of SUITS) for (const r of RANKS) desk.push(`${r}${s}${d}`);
  if (rule === 1) desk.push('XR0', 'XB1', 'XR2', 'XB3');
  return desk;
}

function shuffle(list, random) {
  for (let i = list.length - 1; i > 0; i--) {
    const j = Math.floor(random() * (i + 1));
    [list[i], list[j]] = [list[j], list[i]];
  }
  return list;
}

// The reply of the deal route: hands dealt from the dealer on, pots cut from the bottom so the
// clients' pot container equals "Pt", the discard card, the draw pile, and in the first round four
// first-player draw cards of distinct ranks.
function makeDeal(gameId, rid, n, rule, hint) {
  const fixed = fixedDeals.get(`${gameId}/${rid}`) || {};
  const random = generator(`${fixed.seed !== undefined ? `seed:${fixed.seed}` : dealKey()}:${gameId}:${rid}`);
  const L = rule === 1 ? 108 : 104;
  const desk = Array.isArray(fixed.desk) && fixed.desk.length === L ? fixed.desk.map(text) : shuffle(fullDeck(rule), random);
  let N;
  if (rid === '0') N = Number.isInteger(fixed.N) && fixed.N >= 0 && fixed.N < n ? fixed.N : Math.floor(random() * n);
  else N = (hint + 1) % n;
  const d = (((N - 1) % n) + n) % n;
  const card = (c) => ({ card: c });
  const playersCards = {};
  for (let k = 0; k < n; k++) playersCards[`player${k}`] = [];
  for (let i = 0; i < 11 * n; i++) playersCards[`player${(d + i) % n}`].push(card(desk[i]));
  const pot0 = [];
  const pot1 = [];
  for (let i = L - 22; i < L; i += 2) {
    pot0.push(card(desk[i]));
    pot1.push(card(desk[i + 1]));
  }
  const remainingCards = desk.slice(11 * n, L - 22).map(card);
  const dealing = { playerIndex: `player${N}` };
  if (rid === '0') {
    const ranks = shuffle([...RANKS], random).slice(0, 4);
    const dealingCards = {};
    ranks.forEach((r, k) => {
      dealingCards[`card${k}`] = `${r}${SUITS[Math.floor(random() * 4)]}${Math.floor(random() * 2)}`;
    });
    dealing.dealingCards = dealingCards;
  }
  return {
    desk: desk.map((c, i) => ({ [`card${i}`]: c })),
    playersCards,
    potsCards: { pot0, pot1 },
    remainingCards,
    dealing,
    deskId: `${gameId}-${rid}`,
  };
}

// "10H1" as the room's card text "3;8;1|"; jokers keep their number as the deck digit.
function codeText(code) {
  const c = text(code);
  const suit = c.charAt(c.length - 2);
  const deck = c.charAt(c.length - 1);
  if (suit === 'R' || suit === 'B') return `4;0;${deck}|`;
  const rank = c.slice(0, -2);
  const number = rank === 'A' ? 12 : rank === 'K' ? 11 : rank === 'Q' ? 10 : rank === 'J' ? 9 : Number(rank) - 2;
  return `${Math.max(0, SUITS.indexOf(suit))};${number};${deck}|`;
}

const lastOf = (o) => Object.values(o).pop();
const cardsText = (list) => list.map((o) => codeText(lastOf(o))).join('');

function storedDeal(gameId, rid) {
  const row = store.prepare('SELECT reply, used FROM game_deals WHERE game_id = ? AND rid = ?').get(gameId, rid);
  return row ? { reply: JSON.parse(row.reply), used: !!row.used } : null;
}

// Whether a deal move is the deal served for the room's round, or why not.
function judgeDeal(room, delta) {
  const rid = text(room.props.rId) || '0';
  if (text(delta.rId) !== rid) return { reason: `a deal of round ${text(delta.rId)} in round ${rid}`, mark: 'wrongCards' };
  const served = storedDeal(room.gameId, rid);
  if (!served) return { reason: 'a deal the server never dealt', mark: 'wrongCards' };
  if (served.used) return { reason: 'the round is dealt already', mark: 'wrongCards' };
  const r = served.reply;
  const chairs = chairsOf(room);
  const n = chairs.length;
  const N = int(text(r.dealing.playerIndex).replace('player', ''), 0);
  const dealer = (((N - 1) % n) + n) % n;
  const want = {
    D: cardsText(r.remainingCards.slice(1)),
    G: cardsText(r.remainingCards.slice(0, 1)),
    Pt: cardsText(r.potsCards.pot0) + cardsText(r.potsCards.pot1),
    PNT: String(chairs[N]),
    LPIdx: String(chairs[N]),
    DId: String(chairs[dealer]),
  };
  for (let c = 0; c < 4; c++) {
    const k = chairs.indexOf(c);
    want[`PH${c}`] = k < 0 ? '' : cardsText(r.playersCards[`player${k}`]);
  }
  for (const [k, v] of Object.entries(want)) if (text(delta[k]) !== v) return { reason: `the deal's ${k} is not the deal served`, mark: 'wrongCards' };
  if (text(delta.Cnt).split(',')[0] !== cardsText(r.desk)) return { reason: "the deal's dealing deck is not the deal served", mark: 'wrongCards' };
  for (const c of chairs) {
    const ding = `Ding${c}`;
    if (ding in delta && text(delta[ding]) !== (isBot(room, c) ? '0' : '1')) return { reason: `${ding} in the deal`, mark: 'wrongCards' };
  }
  return null;
}

function markDealt(room, delta) {
  if (text(delta.Cmd) !== '0') return;
  store.prepare('UPDATE game_deals SET used = 1 WHERE game_id = ? AND rid = ?').run(room.gameId, text(delta.rId));
}

function dealRefusal(call, code, key) {
  return refusal('game/cards', code, key, 'game/cards');
}

// GET game/cards/{gameId}/{rId}/{n}/{rule}/{hint}: only through the tunnel, to a player seated at
// that running game; plain HTTP carries no player and gets 403.
function dealRoute(call) {
  const error = dealErrors.find((e) => e.left > 0 && (e.player === null || e.player === call.player));
  if (error) {
    error.left -= 1;
    return dealRefusal(call, error.code, error.code === 403 ? 'txtInvalidLoginDetails' : 'txtServerError');
  }
  const [gameId, rid, nText, ruleText, hintText] = call.segments.slice(2).map(text);
  if (call.transport !== 'socket' || !call.player) return dealRefusal(call, 403, 'txtInvalidLoginDetails');
  const room = [...rooms().values()].find((r) => !r.ended && r.gameId === gameId);
  if (!room || chairOfPlayer(room, call.player) < 0) return dealRefusal(call, 403, 'txtInvalidLoginDetails');
  const n = chairsOf(room).length;
  const rule = int(room.props.gameRule, 1) === 0 ? 0 : 1;
  const hint = int(hintText, -1);
  const roomRound = text(room.props.rId) || '0';
  if (rid !== roomRound || int(nText, 0) !== n || int(ruleText, -1) !== rule || hint < 0 || hint > 4) {
    return dealRefusal(call, 400, 'txtInvalidRequest');
  }
  let served = storedDeal(gameId, rid);
  if (!served) {
    const reply = makeDeal(gameId, rid, n, rule, rid === '0' ? 0 : hint % n);
    store.prepare('INSERT INTO game_deals (game_id, rid, reply) VALUES (?, ?, ?)').run(gameId, rid, JSON.stringify(reply));
    served = { reply, used: false };
  }
  return { status: 200, body: served.reply };
}

const dealModule = {
  routes: [{ method: 'GET', path: 'game/cards', handle: dealRoute }],
  controls: {
    // {gameId, rId, N, seed, desk}: the deal a round will get, before it is first asked for.
    'game/deal'(body) {
      fixedDeals.set(`${text(body.gameId)}/${text(body.rId) || '0'}`, { N: body.N, seed: body.seed, desk: body.desk });
    },
    // {code, count, player}: the next requests of the deal route (of that player only, when one is
    // named, so that no other client's request, nor a late one of an earlier test, takes them) fail
    // with that status.
    'game/dealError'(body) {
      dealErrors.push({ code: int(body.code, 500), left: int(body.count, 1), player: body.player ? text(body.player) : null });
    },
  },
  reset() {
    store.prepare('DELETE FROM game_deals').run();
    fixedDeals = new Map();
    dealErrors = [];
  },
};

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
      const verdict = judge(room, ctx.entry.player, delta);
      if (verdict) return refuse(ctx, room, verdict.reason, verdict.mark);
      const drop = drops.find((d) => d.player === ctx.entry.player && d.left > 0);
      if (drop) {
        drop.left -= 1;
        shared.record({ name: 'move dropped', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: null, ack: null });
        return undefined;
      }
      apply(ctx, room, delta, p.SetLDT === true);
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

  routes: dealModule.routes,

  // The acknowledged fetch gets the failure its caller expects.
  refusals: {
    FetchMissedGameMoves: (ack) => ack([{ table_UniqueName: '', GameEnded: true }]),
  },

  controls: {
    ...dealModule.controls,
    // A room as the lobby's start opens it: {table: name, values: {...}, seats: {chair: {id, bot, address, name}}}.
    'game/open'(body) {
      const seats = new Map(Object.entries(body.seats || {}).map(([c, s]) => [Number(c), s]));
      const room = openRoom(text(body.table), body.values || {}, seats);
      // A test may seed the room as a running game stands.
      if (body.props && typeof body.props === 'object') Object.assign(room.props, body.props);
      save(room);
      return { gameId: room.gameId };
    },
    'game/state'(body) {
      const room = rooms().get(text(body.table));
      return room ? { props: room.props, moves: room.moves.length, lastMove: room.moves[room.moves.length - 1] || null, ended: room.ended, result: room.result, players: presentPlayers(room.name) } : null;
    },
    'game/mute'(body) {
      if (body.on) muted.add(text(body.player));
      else muted.delete(text(body.player));
    },
    // {player, on, everything}: the room's pushes to that player wait (with everything, all that is
    // written to the player's sockets waits, in its order); off sends them in their order.
    'game/hold'(body) {
      const player = text(body.player);
      const sockets = [...state.sockets.values()].filter((e) => e.player === player).map((e) => e.socket);
      if (body.on) {
        if (!held.has(player)) held.set(player, Object.assign([], { everything: !!body.everything }));
        if (held.get(player).everything) for (const socket of sockets) holdSocket(socket, held.get(player));
        return { held: 0 };
      }
      const queue = held.get(player) || [];
      held.delete(player);
      for (const socket of sockets) releaseSocket(socket);
      for (const send of queue) send();
      return { held: queue.length };
    },
    'game/drop'(body) {
      drops.push({ player: text(body.player), left: Number(body.count) || 1 });
    },
    'game/expire'(body) {
      const room = rooms().get(text(body.table));
      if (!room || room.ended) return { expired: false };
      const now = shared.now();
      room.props.gameState = '4';
      room.props.lastUpdateUnixTime = now;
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
    state.gameRooms = new Map();
    muted = new Set();
    held = new Map();
    drops = [];
    dealModule.reset();
  },
};
